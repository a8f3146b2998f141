using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Menu;

namespace Rolvex.fsm;

/// <summary>
/// Opens the mode a menu station selected: the massive race's entry or the tutorial, once the station's close-up
/// has been seen. The selection is spent at once; when the entry leaves the player on the menu (a question
/// declined, no coins), the action ends and the graph sets the menu up again.
/// </summary>
public sealed class PlayMenuModeAction : FlowAction
{
    /// <summary>Seconds of the station's close-up before the mode opens; seconds the menu must stay idle before it is set up again.</summary>
    public const float CLOSE_UP_SECS = 1f, IDLE_SECS = 1f;

    public FlowParam<Track.LevelType> mode = new();
    Track.LevelType _mode;
    float _timer, _idle;
    bool _opened;

    public PlayMenuModeAction() { }
    public PlayMenuModeAction(FlowParam<Track.LevelType> bound) { mode = bound; }

    public override string Description => "PlayMenuMode";

    protected override void OnExecute()
    {
        _mode = mode.Value;
        mode.Value = Track.LevelType.MENU;
        _timer = _idle = 0f;
        _opened = false;
    }

    protected override void OnUpdate()
    {
        _timer += Time.DeltaTime;
        if (!_opened)
        {
            if (_timer < CLOSE_UP_SECS) return;
            _opened = true;
            Open(_mode);
            return;
        }
        bool busy = Popups.isThereAnyPopupShown || (Curtain.current?.IsAnimating() ?? false);
        _idle = busy ? 0f : _idle + Time.DeltaTime;
        if (_idle < IDLE_SECS) return;
        MenuModeFloor.instance?.hide();
        EndAction();
    }

    static void Open(Track.LevelType mode)
    {
        Log.Info("Menu opens the mode " + mode);
        switch (mode)
        {
            case Track.LevelType.MASSIVE: RolvexMenu.instance?.showMassivePopup(); break;
            case Track.LevelType.TUTORIAL: FrScrollerCarousel.instance?.OnTutorialClick(0); break;
        }
    }
}
