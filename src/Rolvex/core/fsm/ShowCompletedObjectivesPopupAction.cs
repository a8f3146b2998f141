/*
 * Picks the card that follows a finished track and waits for the player's answer to it. Ordinary
 * levels go straight from OnExecute to PopupStartLevel, or end at once. A time trial passes
 * through JudgeTimeTrial to Upload, whose callbacks lead to Uploaded or to UploadFailed, which can
 * call Upload again with the same time. Times are compared as whole hundredths of a second. A time
 * trial is left either by reloading the race scene, which does not call EndAction, or through
 * BackToMenu, which does.
 */
using System.Collections.Specialized;
using System.Globalization;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>
/// After a finished track. An ordinary level's end shows the end-of-race level card with the objectives, stars and
/// crowns won. A time trial is judged against its challenge: a run not faster gets the "almost achieved" card with a
/// retry; a faster one is uploaded, and the end card offers to race the day's best run that the server answers with.
/// </summary>
public sealed class ShowCompletedObjectivesPopupAction : FlowAction
{
    /// <summary>Tracking reasons of the interstitials after giving up and after the end card.</summary>
    public const int REASON_TIMETRIAL_GIVE_UP = 11, REASON_TIMETRIAL_END = 12;
    public const string TOP_TEXT = "CONGRATULATIONS!\nYOU ARE THE TOP #1";

    /// <summary>
    /// True from the start of an upload until either callback runs; the status popup is given a
    /// condition that reads it.
    /// </summary>
    bool _uploadingRecording;
    int _progress;

    public override string Description => "ShowCompletedObjectivesPopupAction";

    protected override void OnExecute()
    {
        // Without a race state or level the track counts as an ordinary elimination level.
        var type = RaceState.instance?.current_level?.type ?? Track.LevelType.ELIMINATION;
        if (type == Track.LevelType.TIME_TRIAL)
        {
            Fx.SoundManagerX.instance?.stopLoop();
            JudgeTimeTrial();
            return;
        }
        // A race index other than 0 means the level still has races to play, so no card is due
        // yet.
        if (type == Track.LevelType.TUTORIAL || Progression.RaceIndex != 0) { EndAction(); return; }
        // -1 takes the place of the crown count while the chest is cooling down.
        int crowns = Objectives.IsChestOnCoolDown() ? -1 : Objectives.CrownsWonThisTrack;
        PopupStartLevel.show(Progression.ShownStation, true, crowns, -1, () => EndAction());
    }

    /// <summary>A challenge exists and the run is not faster than it (equal times lose).</summary>
    public static bool FailsChallenge(int playerHundredths, int challengeHundredths) =>
        challengeHundredths != 0 && playerHundredths >= challengeHundredths;

    /// <summary>The end card's line: top when not slower than the day's best run, else who was faster and by what time.</summary>
    public static string Describe(int playerHundredths, int bestHundredths, string bestName) =>
        playerHundredths <= bestHundredths
            ? TOP_TEXT
            : "ALTHOUGH '" + bestName + "' SUBMITTED AN EVEN FASTER RESULT <color=#11AA66>" + PopupTimeTrial.TimeText(bestHundredths / 100, bestHundredths % 100) + "</color>";

    /// <summary>Seconds and hundredths as the upload's duration text: the total hundredths (23.45 s: "2345", 9.05 s: "905").</summary>
    public static string DurationText(int secs, int cent) => (secs * 100 + cent).ToString(CultureInfo.InvariantCulture);

    void JudgeTimeTrial()
    {
        var (secs, cent) = TimeTrialReportTime.FinishTime();
        // 23 s and 45 hundredths give 2345; a total of 0 means there is no challenge, and any run
        // then goes on to the upload.
        int challenge = SimulationControl.web_secs * 100 + SimulationControl.web_cent;
        if (FailsChallenge(secs * 100 + cent, challenge))
        {
            // Hundredths are padded to two digits, so 9 s and 5 hundredths read 9"05.
            string content = string.Format(CultureInfo.InvariantCulture,
                "Your finish time is <color=#FF9911>{0}\"{1:00}</color>\nChallenge time was <color=#11AA66>{2}\"{3:00}</color>",
                secs, cent, SimulationControl.web_secs, SimulationControl.web_cent);
            PopupTimeTrialFailed.show("almost achieved", content, "RETRY", "GIVE UP",
                () => StaticSceneLoader.LoadScene(RolvexGame.SCENE),
                () => Interstitial.Show(REASON_TIMETRIAL_GIVE_UP, BackToMenu));
            return;
        }
        var recorder = RolvexGame.instance?.recorder;
        // Only a recording that has stopped, holds bytes and is not already being sent can be
        // uploaded; otherwise the player can only return to the menu.
        if (recorder == null || recorder.recording || recorder.bytes.Length == 0 || recorder.uploading)
        {
            PopupGenericInfo.show("SYSTEM ERROR", "There was an error submitting your result.", "Back to Menu", BackToMenu, true);
            return;
        }
        Upload(recorder, secs, cent);
    }

    /// <summary>
    /// Sends the recording with its time and equipped powerups. Expects a recorder that passed the
    /// check in JudgeTimeTrial, as a retry comes here directly without repeating it.
    /// </summary>
    void Upload(RaceRecorder recorder, int secs, int cent)
    {
        _uploadingRecording = true;
        string duration = DurationText(secs, cent);
        int bank = User.ReadPowerupsBank();
        // The four equipped slots in order, so values 3, 0, 0 and 1 are sent as "3|0|0|1".
        string powers = string.Join("|", Enumerable.Range(0, 4).Select(s => User.ReadPowerupEquipped(bank, s).ToString(CultureInfo.InvariantCulture)));
        // Marked before the request goes out, so that JudgeTimeTrial refuses the same recorder
        // while it is being sent.
        recorder.uploading = true;
        var op = ServerCall.UploadRecording(recorder.track_signature, duration, powers, recorder.bytes, SimulationControl.specificDate,
            reply => Uploaded(reply, duration, secs * 100 + cent), error => UploadFailed(recorder, error, secs, cent));
        if (op != null) op.ProgressChanged += p => _progress = (int)(p * 100f);
        PopupStatus.show("CONNECTING...", "Uploading your result to the world...", null, 0f, () => !_uploadingRecording);
    }

    /// <summary>
    /// Both flags are cleared before the question is shown, since RETRY starts a whole new Upload
    /// that sets them again.
    /// </summary>
    void UploadFailed(RaceRecorder recorder, string error, int secs, int cent)
    {
        _uploadingRecording = false;
        Popups.ClearAllPopupsOfType<PopupStatus>();
        recorder.uploading = false;
        PopupGenericConfirm.show("ERROR UPLOADING", "There was an error when uploading your result.\n" + error, "RETRY", "ABORT",
            () => Upload(recorder, secs, cent), BackToMenu);
    }

    /// <summary>
    /// Runs for every reply the server gives, including one that reports an error in its "e" field.
    /// The player's time is stored before that field is looked at.
    /// </summary>
    void Uploaded(NameValueCollection reply, string duration, int playerHundredths)
    {
        _uploadingRecording = false;
        Popups.ClearAllPopupsOfType<PopupStatus>();
        RolvexGame.instance?.recorder?.ResetUploading();
        User.SaveTimeTrialResult(SimulationControl.specificDate, duration);

        string error = GameUtils.PercentDecode(reply["e"]);
        // Only plain digits are accepted; a missing, signed or otherwise malformed duration
        // becomes 0.
        int best = int.TryParse(reply["duration"], NumberStyles.None, CultureInfo.InvariantCulture, out int d) ? d : 0;
        string name = GameUtils.PercentDecode(reply["name"]);
        string signature = reply["level_signature"];
        string payload = GameUtils.PercentDecode(reply["payload"]);
        string powersText = GameUtils.PercentDecode(reply["powers"]);
        var powers = powersText.Length > 0 ? PopupTimeTrial.ParsePowers(powersText) : Array.Empty<PowerupType>();
        if (error.Length > 0)
        {
            PopupGenericInfo.show("ERROR UPLOADING", "There was an error when uploading your result.\n" + error, "OK", BackToMenu, true);
            return;
        }
        // Reached only when the reply carries no error, so a refused upload leaves the retry count
        // as it was.
        SimulationControl.timetrialRetries = 0;
        var (secs, cent) = (playerHundredths / 100, playerHundredths % 100);
        PopupTimeTrialEnd.show(SimulationControl.challengeName, PopupTimeTrial.TimeText(secs, cent), Describe(playerHundredths, best, name), powers, yes =>
        {
            if (!yes)
            {
                Interstitial.Show(REASON_TIMETRIAL_END, BackToMenu);
                return;
            }
            // The day's best run becomes the new challenge: 2345 is split into 23 and 45, which
            // JudgeTimeTrial joins again after the next race.
            SimulationControl.web_signature = signature;
            SimulationControl.web_secs = best / 100;
            SimulationControl.web_cent = best % 100;
            if (payload.Length > 0)
            {
                // A malformed payload is caught here so that the race still loads.
                try { SimulationControl.payload = Convert.FromBase64String(payload); }
                catch (FormatException) { Log.Warning("The best run's recording is not Base64; racing without a ghost"); }
            }
            // Set before the scene loads, so that the level is already chosen when loading begins.
            Progression.ActiveLevel = Progression.TIME_TRIAL_LEVEL_NUMBER;
            StaticSceneLoader.LoadScene(RolvexGame.SCENE);
        });
    }

    /// <summary>
    /// The way out to the menu shared by the popups and interstitials; the event is sent while the
    /// action is still running, and only then does it end.
    /// </summary>
    void BackToMenu()
    {
        SendEvent(FlowVariables.APP_EVENT, FlowVariables.BACK_TO_MAIN_MENU);
        EndAction();
    }
}
