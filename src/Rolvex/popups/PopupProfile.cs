using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Dialogs;

/// <summary>The player's own card: nickname, country, first play, last synchronisation, app starts, races and the lucky charm.</summary>
public sealed class PopupProfile : PanelPopup
{
    internal ProfileCard card;
    public Label appCounter;
    Action _callback;

    public Label playerName => card.playerName;
    public Label playingSince => card.playingSince;
    public Label lastUpdate => card.lastUpdate;
    public Label racesCompleted => card.racesCompleted;
    public Label racesWon => card.racesWon;
    public Label CountryFlag => card.countryFlag;
    public IReadOnlyList<GameObject> luckyCharmIcons => card.luckyCharmIcons;

    public static void show(Action callback)
    {
        var p = Popups.Get<PopupProfile>();
        p._callback = callback;
        p.AddToQueue(PopupPriority.NORMAL, true, Params(() => p._callback?.Invoke()));
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 820, PopupStyle.Green, "PROFILE", dismiss);
        card = ProfileCard.Build(face, new[] { "playing since", "last update", "app starts", "races completed", "races won" });
        appCounter = face.GameObject.FindInChildren("app starts").GetComponent<Label>();
        card.ballName.GameObject.SetActive(false);
        PopupStyle.Button(face, "Close", "CLOSE", 380, 100, 0, 350, PopupStyle.Red, dismiss, fontSize: 40);
    }

    public void dismiss() => hide();

    protected override bool OnDisplay(PopupTask task)
    {
        var profile = GameData.instance.playerProfile;
        card.playerName.Text = User.ReadPlayerNicknameForCommunication();
        card.SetCountry(profile.country_code ?? "");
        card.SetMarble(User.ReadBallPlayer());
        card.playingSince.Text = profile.create_date ?? "";
        string last = profile.last_update ?? "";
        card.lastUpdate.Text = last.Length == 0 ? "---" : last.Length > 10 ? last[..10] : last;
        appCounter.Text = profile.startUpAppCounter.ToString(CultureInfo.InvariantCulture);
        card.racesCompleted.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", profile.races_completed, profile.races_started);
        card.racesWon.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", profile.races_won, profile.races_completed);
        PlaySound(Fx.SoundManagerX.SoundClipId.POPUP);
        card.SetLuckyCharm(User.ReadMouseDoorNumber());
        return true;
    }
}
