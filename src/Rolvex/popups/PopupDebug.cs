/*
 * Lets developers choose what to race, working through LevelsManager, which holds the loaded
 * signatures. A bank fetched by load replaces the track list, and CheckTrackNumber, polled from
 * Update, matches the typed number against it. The last number that passed goes to LevelsManager
 * in playSelectedTrack, while loadSignakture submits a typed signature instead. The static
 * debugging flag is raised only when such a signature is accepted, and playing a track by number
 * lowers it again.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// For developers: loads a bank of track signatures from the storage bucket, picks a track by its number or plays a
/// typed level signature.
/// </summary>
public sealed class PopupDebug : PanelPopup
{
    public InputField bank, track, signature;
    public Label status, trackStatus, signatureStatus;
    /// <summary>
    /// The last number accepted by CheckTrackNumber, counted from 1, or -1 when there is none. It
    /// also keeps the label from being rebuilt every frame while the number stays the same.
    /// </summary>
    public int lastTrackEntered = -1;
    public static bool debugging;
    /// <summary>
    /// The flag is static and would outlive an engine reset, so it is cleared there. A static
    /// constructor runs once, which keeps this to a single subscription.
    /// </summary>
    static PopupDebug() => EngineLoop.Resetting += () => debugging = false;

    /// <summary>Queued; the callback runs when it has gone.</summary>
    public static void show(Action callback) => Popups.Get<PopupDebug>().AddToQueue(PopupPriority.NORMAL, true, Params(callback));

    /// <summary>Opened at once, outside the queue (the debug menus).</summary>
    public static void show()
    {
        debugging = false;
        var popup = Popups.Get<PopupDebug>();
        popup.GameObject.SetActive(true);
        // outside the queue nothing else polls its slide, so its close would never end
        Popups.SetLastShown(popup);
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 880, PopupStyle.Purple, "DEBUG", () => hide());
        status = PopupStyle.TextBox(face, "Status", "", 960, 60, 0, -262, 32, PopupStyle.Ink, wrap: false);
        bank = Ui.InputField(face, "Bank", 520, 70, "bank", 32, 34);
        bank.GetComponent<RectTransform>().At(-160, -190);
        PopupStyle.Button(face, "Load", "LOAD", 300, 80, 330, -190, PopupStyle.Green, load, fontSize: 34);
        track = Ui.InputField(face, "Track", 520, 70, "track", 6, 34);
        track.GetComponent<RectTransform>().At(-160, -95);
        PopupStyle.Button(face, "PlayTrack", "PLAY", 300, 80, 330, -95, PopupStyle.Green, playSelectedTrack, fontSize: 34);
        trackStatus = PopupStyle.TextBox(face, "TrackStatus", "", 960, 90, 0, -10, 28, PopupStyle.Ink);
        signature = Ui.InputField(face, "Signature", 960, 70, "level signature", 0, 28);
        signature.GetComponent<RectTransform>().At(0, 85);
        signatureStatus = PopupStyle.TextBox(face, "SignatureStatus", "", 960, 80, 0, 165, 26, PopupStyle.Ink);
        PopupStyle.Button(face, "PlaySignature", "PLAY SIGNATURE", 400, 90, -310, 300, PopupStyle.Orange, loadSignakture, fontSize: 34);
        PopupStyle.Button(face, "Segments", "SEGMENTS", 300, 90, 60, 300, PopupStyle.Green, loadSegments, fontSize: 34);
        PopupStyle.Button(face, "Close", "CLOSE", 240, 90, 360, 300, PopupStyle.Red, () => hide(), fontSize: 34);
    }

    public override void Start()
    {
        // Needs the fields made by BuildLayout. The default track "1" is valid as soon as the bank
        // holds one signature.
        signature.Text = "";
        bank.Text = "master";
        track.Text = "1";
        status.Text = "Enter the bank name below";
        trackStatus.Text = "";
        signatureStatus.Text = LevelsManager.instance?.getFileVersionInfo() ?? "";
    }

    protected override bool OnDisplay(PopupTask task) => true;

    public override void Update() => CheckTrackNumber();

    /// <summary>The track number against the loaded bank: a range message, or the number with its signature.</summary>
    public void CheckTrackNumber()
    {
        string text = track.Text ?? "";
        int count = LevelsManager.instance?.tracks_signatures.Length ?? 0;
        // Signs are parsed, so "-3" reaches the n <= 0 test, while "3.5" fails to parse; both give
        // the same message. With 10 tracks, "12" gives the range message and "7" shows element 6.
        // Reaching the last branch means count is at least 1, so the manager exists and needs no
        // null test there.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n <= 0)
            trackStatus.Text = "<color=#AA2222>Numbers only accepted '" + text + "'.</color>";
        else if (n > count)
            trackStatus.Text = "<color=#AA2222>Invalid number " + text + "</color> Accepted between 1 and " + count.ToString(CultureInfo.InvariantCulture);
        else if (n != lastTrackEntered)
        {
            lastTrackEntered = n;
            trackStatus.Text = text + " = <color=#666699>" + LevelsManager.instance.tracks_signatures[n - 1] + "</color>";
        }
    }

    /// <summary>Downloads "levels/{bank}.txt" from the storage bucket and loads its signatures.</summary>
    public void load()
    {
        PlaySound(SoundClipId.BUTTON_CLICK);
        string name = bank.Text ?? "";
        status.Text = "loading... " + name + " bank.";
        string bucket = GameServerAddress.BucketUrl;
        if (bucket == null) { Failed(name, "no game server"); return; }
        // Escaping keeps the typed name a single path segment: "my bank" becomes "my%20bank".
        Http.GetBytes(bucket + "levels/" + Uri.EscapeDataString(name) + ".txt", r =>
        {
            // A completed request can still carry an error page, so the status code is tested too.
            // Without an error text the code is shown, such as "HTTP 404".
            if (!r.Success || r.StatusCode != 200) { Failed(name, r.Error ?? "HTTP " + r.StatusCode.ToString(CultureInfo.InvariantCulture)); return; }
            var levels = LevelsManager.instance;
            levels.parseStringAndLoadSignatures(System.Text.Encoding.UTF8.GetString(r.Bytes));
            // The same number now stands for another signature, so the remembered one is dropped
            // to make CheckTrackNumber rewrite the label.
            lastTrackEntered = -1;
            CheckTrackNumber();
            int tracks = levels.tracks_signatures.Length;
            // The level count is a fifth of the tracks, rounded to the nearest: 12 tracks give 2.4
            // and show 2, 13 give 2.6 and show 3. Fifths never land on a half, so the midpoint
            // rule does not come into play.
            status.Text = string.Format(CultureInfo.InvariantCulture, "Tracks:<color=#22AA22>{0}</color>, Levels:<color=#22AA22>{1}</color>",
                tracks, (int)Math.Round(tracks / 5.0, MidpointRounding.ToEven));
        }, Http.DefaultTimeout);
    }

    /// <summary>Replaces the segment catalogue from the storage bucket's archive; the status shows the catalogue then in use.</summary>
    public void loadSegments()
    {
        PlaySound(SoundClipId.BUTTON_CLICK);
        signatureStatus.Text = "loading segments...";
        // The version text is read when the download ends, so it describes the catalogue in use
        // after success or failure alike.
        StartCoroutine(LevelsManager.instance.loadSegmentsDTOsFromServer(ok =>
            signatureStatus.Text = (ok ? "" : "<color=#AA2222>Segments not downloaded</color> ") + LevelsManager.instance.getFileVersionInfo()));
    }

    void Failed(string name, string error)
    {
        status.Text = string.Format(CultureInfo.InvariantCulture, "Error downloading bank '{0}', <color=#AA2222>{1}</color>", name, error);
        Log.Error(status.Text);
    }

    public void loadSignakture()
    {
        var levels = LevelsManager.instance;
        // A refused signature falls through to the message below, which takes its reason from
        // lastError; the popup then stays open for another try.
        if (levels != null && levels.setCustomSignature(signature.Text ?? ""))
        {
            Popups.ClearAllPopupsOfType<PopupChooseMarble>();
            // Raised before playLevel, so code run by the level's start already sees it.
            debugging = true;
            RolvexGame.instance?.playLevel(Track.LevelType.ELIMINATION);
            hide();
            PlaySound(SoundClipId.BUTTON_CONFIRM);
            return;
        }
        signatureStatus.Text = "<color=#AA2222>" + levels?.lastError + "</color>";
    }

    public void playSelectedTrack()
    {
        Popups.ClearAllPopupsOfType<PopupChooseMarble>();
        debugging = false;
        RaceState.instance?.resetAll();
        hide();
        // Stored before the blackboard value below, so a flow reacting to that value finds the
        // track in place. The number is passed counting from 1; with none accepted yet, the index
        // is left alone.
        if (lastTrackEntered > 0) LevelsManager.instance?.setDebugMasterTrackIndex(lastTrackEntered);
        // The race is not started by a direct call here, unlike in loadSignakture: the track type
        // is left on the blackboard for the game flow to pick up.
        RolvexGame.instance?.blackboard?.Set(fsm.FlowVariables.MENU_TRACK_TYPE, Track.LevelType.ELIMINATION);
        PlaySound(SoundClipId.BUTTON_CONFIRM);
    }
}
