using System.Globalization;
using Rolvex.Engine;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>For developers: opens the time trial of a chosen day.</summary>
public sealed class PopupDebugTimeTrial : PanelPopup
{
    /// <summary>The challenge name handed to the time trial from here.</summary>
    public const string CHALLENGE = "XXXXXXXXX";
    const int DAYS = 4;

    public static void show(Action callback) => Popups.Get<PopupDebugTimeTrial>().AddToQueue(PopupPriority.EXTRA_HIGH, true, Params(callback));

    protected internal override void BuildLayout()
    {
        Frame(1000, 760, PopupStyle.Purple, "TIME TRIAL DATE", dismiss);
        PopupStyle.Button(face, "Today", "TODAY", 600, 90, 0, -170, PopupStyle.Blue, () => PlayTimeTrial(""), fontSize: 34);
        for (int days = 1; days < DAYS; days++)
        {
            string date = DaysAgo(days);
            PopupStyle.Button(face, "DaysAgo" + days, date, 600, 90, 0, -170 + 110 * days, PopupStyle.Blue, () => PlayTimeTrial(date), fontSize: 34);
        }
        PopupStyle.Button(face, "Close", "CLOSE", 380, 100, 0, 290, PopupStyle.Red, dismiss, fontSize: 40);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    public void dismiss() => hide();

    public void PlayTimeTrial(string str)
    {
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
        OpenTimeTrial(str, CHALLENGE);
    }

    /// <summary>The UTC date some days back as the game server names its daily challenges ("yyyy/MM/dd").</summary>
    public static string DaysAgo(int days) => DateTime.UtcNow.Date.AddDays(-days).ToString("yyyy/MM/dd", CultureInfo.InvariantCulture);

    /// <summary>The time-trial card of the challenge of a date (empty: today's).</summary>
    internal static void OpenTimeTrial(string specificDate, string challengeName) => PopupTimeTrial.show(() => { }, specificDate, challengeName);
}
