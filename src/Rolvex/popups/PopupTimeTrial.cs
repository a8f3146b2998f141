/*
 * Offers a recorded run to race against and prepares the race for it. The static show queues the
 * request; OnDisplay resets the card, records the challenge in SimulationControl and asks the
 * server for a run. OnLoadComplete later fills the card on the main thread and enables the play
 * button. Buttons and failures only set a flag and call hide(); Complete, the request's
 * completion, reads the flags and opens the next popup or calls StartRace. The fields filled from
 * the reply must therefore last until Complete has run.
 */
using System.Collections.Specialized;
using System.Globalization;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Online;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// The challenge card of a time trial: it fetches the run the player will race (a record close to the player's own
/// time of that challenge), shows its owner, time, date, country, retries and power-ups, and for 1 energy hands the
/// record to the race and loads the race scene behind the curtain.
/// </summary>
public sealed class PopupTimeTrial : PanelPopup
{
    /// <summary>
    /// Twenty digits without separators: four for the year, two each for month, day, hour, minute
    /// and second, then six for the fraction of a second.
    /// </summary>
    public const string TIMESTAMP_FORMAT = "yyyyMMddHHmmssffffff";
    /// <summary>
    /// Also sizes the slot row of PopupTimeTrialEnd, so a change alters both cards. Their layouts
    /// centre the row with i - 1.5, which fits exactly four slots.
    /// </summary>
    public const int SLOTS = 4;

    public Label challengeDate, Duration, PlayerName, Timestamp, retries;
    public Image Country;
    Label countryCode;
    public UIOptionButton btn, nameButton;
    public PowerUpButton[] powerups = Array.Empty<PowerUpButton>();

    // the record of the last reply; name, cc, level_signature, payload and timestamp stay when a reply lacks them
    public int secs, cent;
    public PowerupType[] powers = Array.Empty<PowerupType>();
    public string name = "", cc = "", level_signature = "";
    public DateTime timestamp;
    public bool brandNew;
    internal string _payload_str = "", _user_id = "";

    /// <summary>
    /// Outcome of the showing: cleared in OnDisplay, set before hide() and read in Complete to
    /// choose what follows.
    /// </summary>
    internal bool _play, _errorLoading, _buyEnergy, _showProfile;
    /// <summary>The record request of the card's latest showing: the answer of an earlier one is not read.</summary>
    int loadRequest;
    internal string _err = "";
    Action callback;
    string specificDate = "", challenge = "";

    public static void show(Action callback, string specificDate, string challengeName)
    {
        // The date and the challenge name travel in the request's parameters and reach the fields
        // only in OnDisplay, so queueing a request leaves those of a card on screen untouched.
        var p = Popups.Get<PopupTimeTrial>();
        var ps = Params(() => p.Complete());
        ps["specificDate"] = specificDate;
        ps["challengeName"] = challengeName;
        p.callback = callback;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1200, 900, PopupStyle.Purple, "TIME TRIAL", dismiss);
        challengeDate = titleLabel;
        var close = PopupStyle.Button(panel, "Close", "X", 100, 100, 0, 0, PopupStyle.Red, dismiss, fontSize: 54);
        close.Transform.Parent.GameObject.GetComponent<RectTransform>().Anchor(new System.Numerics.Vector2(1f, 0f)).At(20f, -20f);
        PopupStyle.TextBox(face, "Caption", "Beat this run:", 1000, 60, 0, -275, 40, PopupStyle.Ink, bold: true);
        Duration = PopupStyle.TextBox(face, "Duration", "", 600, 110, 0, -195, 96, PopupStyle.Purple, bold: true, wrap: false);
        Country = PopupStyle.Rounded(face, "Flag", 90, 60, PopupStyle.Blue, 10);
        Country.RectTransform.At(-330, -105);
        countryCode = PopupStyle.Text(Country, "Code", "", 30, ColorF.White, bold: true);
        nameButton = PopupStyle.Button(face, "Name", "", 560, 80, 40, -105, PopupStyle.Blue, ShowRemoteProfile, fontSize: 40);
        PlayerName = PopupStyle.LabelOf(nameButton);
        Timestamp = PopupStyle.TextBox(face, "Timestamp", "", 500, 50, -200, -30, 34, PopupStyle.Ink);
        PopupStyle.TextBox(face, "RetriesCaption", "retries:", 200, 50, 190, -30, 34, PopupStyle.Ink);
        retries = PopupStyle.TextBox(face, "Retries", "", 200, 50, 330, -30, 34, PopupStyle.Ink);
        PopupStyle.TextBox(face, "PowersCaption", "Power-ups of that run", 900, 50, 0, 25, 34, PopupStyle.Ink);
        powerups = new PowerUpButton[SLOTS];
        for (int i = 0; i < SLOTS; i++)
        {
            powerups[i] = PowerUpButton.Create(face, "Powerup" + i, 140, PowerupType.INVALID, raceButton: false);
            powerups[i].setAmountLeft(0);
            // Centres the four slots on the card: the x positions are -255, -85, 85 and 255.
            powerups[i].GetComponent<RectTransform>().At((i - 1.5f) * 170, 135);
        }
        btn = PopupStyle.Button(face, "Play", "PLAY  1", 480, 120, 0, 300, PopupStyle.Green, Play);
        var energy = Ui.Image(btn, "Energy", IconArt.Energy, 60, 60);
        energy.RectTransform.At(120, 0);
        energy.RaycastTarget = false;
    }

    protected override bool OnDisplay(PopupTask task)
    {
        _play = _errorLoading = _buyEnergy = _showProfile = false;
        _err = "";
        secs = cent = 0;
        specificDate = task.GetParam("specificDate", "");
        challenge = task.GetParam("challengeName", "");
        challengeDate.Text = challenge;
        PlaySound(SoundClipId.POPUP);
        Duration.Text = PlayerName.Text = Timestamp.Text = "loading...";
        retries.Text = "";
        Country.GameObject.SetActive(false);
        SetPlayable(false);

        SimulationControl.specificDate = specificDate;
        // Counts showings of the same challenge in a row: after a different challenge, showing A,
        // A, B leaves the counter at 0, 1, 0. The stored name must be compared before it is
        // replaced.
        if (SimulationControl.challengeName != challenge)
        {
            SimulationControl.challengeName = challenge;
            SimulationControl.timetrialRetries = 0;
        }
        else SimulationControl.timetrialRetries++;

        // Empties the slots of the previous run here, because OnLoadComplete only writes the slots
        // for which the new run has a power-up.
        foreach (var slot in powerups)
        {
            slot.powerType = PowerupType.INVALID;
            slot.SetAsDotted(false);
        }
        // a refusal can come back within this call, before the card slides in: it is read on the next frame
        // while the server makes the day's runs the card stays "loading..." and the request is asked again, until the card closes
        int request = ++loadRequest;
        // Tells the server call whether the answer is still wanted: false after a newer showing,
        // when the card is not visible or while it slides out.
        bool Current() => request == loadRequest && IsVisible() && !slidingOut;
        // The request number is compared again inside the posted action, since a newer showing may
        // have begun between the reply's arrival and its turn on the main thread.
        ServerCall.LoadCloseRecording(User.ReadTimeTrialResult(specificDate), r => MainThread.Post(() => { if (request == loadRequest) OnLoadComplete(r); }),
            specificDate, Current);
        return true;
    }

    /// <summary>The reply of the record request: read in reply order into the card; null when there was no reply.</summary>
    public void OnLoadComplete(NameValueCollection reply)
    {
        // The flag has to be set before hide(), so that Complete offers a retry instead of
        // treating this as a plain close.
        if (reply == null)
        {
            _errorLoading = true;
            hide();
            return;
        }
        // These start empty for each reply, so a missing key cannot carry over the power-ups,
        // error or user id of an earlier one.
        powers = Array.Empty<PowerupType>();
        _err = "";
        _user_id = "";
        string retriesValue = "0";
        bool malformed = false;
        // Unknown keys are ignored. NameValueCollection joins the values of a repeated key with
        // commas, so a duration sent twice arrives as one text that fails to parse.
        foreach (string key in reply.AllKeys)
        {
            string value = reply[key] ?? "";
            switch (key)
            {
                case "e": _err = GameUtils.PercentDecode(value); break;
                case "duration":
                    // Accepts digits only: an empty value, a sign, a space or an overflow marks
                    // the reply as malformed. The break leaves just the switch, so the remaining
                    // keys are still read into the fields.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int d)) { malformed = true; break; }
                    // The duration is in hundredths of a second: 2305 gives 23 and 5, shown as
                    // 23"05. Zero means that no run exists yet.
                    brandNew = d == 0;
                    secs = d / 100;
                    cent = d % 100;
                    break;
                case "name": name = GameUtils.PercentDecode(value); break;
                case "cc": cc = value; break;
                case "retries": retriesValue = value; break;
                case "level_signature": level_signature = value; break;
                case "payload": _payload_str = GameUtils.PercentDecode(value); break;
                case "user_id": _user_id = GameUtils.PercentDecode(value); break;
                case "powers":
                    string list = GameUtils.PercentDecode(value);
                    if (list.Length > 0) powers = ParsePowers(list);
                    break;
                case "timestamp":
                    // An empty timestamp is accepted and keeps the stored value; any other text
                    // must match the full format.
                    if (value.Length == 0) break;
                    if (DateTime.TryParseExact(value, TIMESTAMP_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) timestamp = t;
                    else malformed = true;
                    break;
            }
        }
        if (malformed)
        {
            // a reply whose numbers do not read leaves the card loading; only closing remains
            Log.Warning("The time-trial record reply could not be read");
            return;
        }
        Log.Info(brandNew ? "Time-trial record: none yet, track " + level_signature
            : $"Time-trial record: {name} {TimeText(secs, cent)}, track {level_signature}");
        // For a new challenge the flag stays hidden and the slots stay empty, as OnDisplay left
        // them.
        if (brandNew)
        {
            Duration.Text = "- new - ";
            PlayerName.Text = "- - -";
            Timestamp.Text = "n/a";
            retries.Text = "n/a";
        }
        else
        {
            Duration.Text = TimeText(secs, cent);
            PlayerName.Text = name;
            Timestamp.Text = timestamp.ToString("yy/MM/d h:mmtt", CultureInfo.InvariantCulture);
            Country.GameObject.SetActive(true);
            // A country code without a sprite in the flag table is written as text on the plain
            // flag box instead.
            var flag = AssetsManager.instance?.country_flags?.GetValueOrDefault(cc);
            if (flag != null) Country.Sprite = flag;
            countryCode.Text = flag == null ? cc : "";
            retries.Text = retriesValue;
            // Bounded by both lengths: surplus power-ups are dropped, and a shorter list leaves
            // the last slots empty.
            for (int i = 0; i < powers.Length && i < powerups.Length; i++) powerups[i].SetAsType(powers[i]);
        }
        // A new challenge is playable too; only an error text closes the card, and Complete then
        // shows that text.
        if (_err.Length == 0) SetPlayable(true);
        else hide();
    }

    /// <summary>Power-up numbers separated by "|"; a part that is not a power-up counts as an empty slot.</summary>
    public static PowerupType[] ParsePowers(string list) => list.Split('|').Select(p =>
        int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 && n < (int)PowerupType.TOTAL
            ? (PowerupType)n : PowerupType.INVALID).ToArray();

    /// <summary>Seconds, a double quote and two-digit hundredths: 23"05.</summary>
    public static string TimeText(int seconds, int hundredths) =>
        string.Format(CultureInfo.InvariantCulture, "{0}\"{1:00}", seconds, hundredths);

    /// <summary>The play button takes taps only once the record has come; until then it shows dimmed.</summary>
    void SetPlayable(bool on)
    {
        btn.Enabled = on;
        var face = btn.GetComponent<Image>();
        if (face != null) face.Alpha = on ? 1f : 0.45f;
    }

    /// <summary>
    /// Takes the energy at the tap, while the race itself starts from Complete after the card has
    /// closed. If SubstractEnergy refuses, the card gives way to the energy store instead.
    /// </summary>
    public void Play()
    {
        if (Inventory.SubstractEnergy(1))
        {
            _play = true;
            PlaySound(SoundClipId.BUTTON_CONFIRM);
        }
        else _buyEnergy = true;
        hide();
    }

    public void ShowRemoteProfile()
    {
        // Without a user id there is no profile to open, so the tap is ignored and the card stays.
        if (string.IsNullOrEmpty(_user_id)) return;
        _showProfile = true;
        hide();
    }

    public void dismiss() => hide();

    void Complete()
    {
        // Copied to locals because the lambdas below run later, when another showing may have
        // changed the fields.
        var again = callback;
        string date = specificDate, name = challenge;
        // The first flag that holds wins, so a detour or an error comes before the race. With none
        // set the card was just closed: nothing follows and the callback is not called.
        if (_showProfile) PopupRemoteProfile.show(_user_id, null, () => show(again, date, name));
        else if (_buyEnergy) PopupBuyEnergy.show(_ => show(again, date, name));
        else if (_errorLoading)
            PopupGenericConfirm.show("CONNECTION ERROR", "Please check your internet connection and try again", "RETRY", "CANCEL", () =>
            {
                // A retry before the start-up data has loaded, or without a player profile,
                // restarts authentication and does not bring the card back.
                if (!(GameData.instance.playerProfile?.startupLambdaLoaded ?? false)) Services.StartAuthentication();
                else show(again, date, name);
            }, () => { });
        else if (_err.Length > 0) PopupGenericInfo.show("ERROR LOADING", "There was an error when receiving data.\n" + _err, "OK", null, true);
        else if (_play) StartRace();
    }

    void StartRace()
    {
        // The callback runs first, before the record is handed to SimulationControl.
        callback?.Invoke();
        SimulationControl.web_signature = level_signature;
        SimulationControl.web_secs = secs;
        SimulationControl.web_cent = cent;
        if (_payload_str.Length > 0)
        {
            // Text that is not Base64 does not stop the race: the payload becomes null and the
            // start continues.
            try { SimulationControl.payload = Convert.FromBase64String(_payload_str); }
            catch (FormatException) { Log.Warning("The time-trial record's recording is not Base64; racing without a ghost"); SimulationControl.payload = null; }
        }
        Fx.SoundManagerX.instance?.stopLoop();
        Progression.ActiveLevel = Progression.TIME_TRIAL_LEVEL_NUMBER;
        // The scene loads only in the curtain's continuation, so the record and the active level
        // must be set before this call.
        MenuCurtain.CloseThen(() => StaticSceneLoader.LoadScene(RolvexGame.SCENE));
    }
}
