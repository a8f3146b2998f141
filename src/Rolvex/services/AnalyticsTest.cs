/*
 * Polls the server for the counts of eleven funnel steps and shows each as a text and a bar.
 * Update drives it: when the timer runs out it clears the screen, takes the date and sets phase
 * back to the first step; on other frames AskNext requests the step of the current phase, and a
 * good answer moves phase on. Rows has to keep the order of LoadingPhase, because phase minus one
 * is the index into it.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>
/// A developer screen of today's funnels (app start, massive race, coin wheel): asks the server's counter one
/// step at a time and draws each step as a text and a bar relative to the funnel's first step; refreshes every
/// 60 s. Its texts and bars are wired where the screen is built; no game code opens it.
/// </summary>
public class AnalyticsTest : Component
{
    public const float REFRESH_SECONDS = 60f;
    /// <summary>The server's table of funnel steps.</summary>
    public const string TABLE_NAME = "rolvex_transactions";

    public enum LoadingPhase
    {
        IDLE = 0, STARTUP_APP_STARTS = 1, STARTUP_MENU_LOADS = 2, MADNESS_INIT = 3, MADNESS_PAYLOAD_RECEIVED = 4,
        MADNESS_START_RACE = 5, MADNESS_RESULTS = 6, WHEEL_LOADS = 7, WHEEL_2 = 8, WHEEL_3 = 9, WHEEL_4 = 10, WHEEL_5 = 11, END = 12,
    }

    public Label refresh;
    public Label[] startup = new Label[2], madness = new Label[4], wheel = new Label[5];
    public Image[] startup_bars = new Image[2], madness_bars = new Image[4], wheel_bars = new Image[5];

    /// <summary>
    /// Starts at zero, so the first Update begins a cycle at once.
    /// </summary>
    float _refreshTimer;
    public LoadingPhase phase;
    bool _loading;
    string _dateStr;
    /// <summary>
    /// Count of the funnel's first step, the 100% for the steps after it; each funnel's first step
    /// overwrites it, so it has to be shown before the others.
    /// </summary>
    int _total;

    /// <summary>One row per phase 1 to 11: kind, step, row index, label.</summary>
    static readonly (string kind, int step, int row, string label)[] Rows =
    {
        ("startup", 1, 0, "app starts: "), ("startup", 2, 1, "menu loaded: "),
        ("madness", 1, 0, "starts: "), ("madness", 2, 1, "payload loaded: "), ("madness", 3, 2, "race starts: "), ("madness", 4, 3, "results: "),
        ("wheel_coins", 1, 0, "starts: "), ("wheel_coins", 2, 1, "spin again 2: "), ("wheel_coins", 3, 2, "spin again 3: "),
        ("wheel_coins", 4, 3, "spin again 4: "), ("wheel_coins", 5, 4, "spin again 5: "),
    };

    public override void Start() => Clear();

    void Clear()
    {
        foreach (var l in startup.Concat(madness).Concat(wheel)) if (l != null) l.Text = "";
        foreach (var b in startup_bars.Concat(madness_bars).Concat(wheel_bars)) if (b != null) b.FillAmount = 0f;
    }

    public override void Update()
    {
        _refreshTimer -= Time.DeltaTime;
        if (_refreshTimer > 0f) AskNext();
        else
        {
            _refreshTimer = REFRESH_SECONDS;
            // Read once per refresh, so the requests of a cycle ask for the same day even if
            // midnight passes meanwhile.
            _dateStr = ServerCall.Today();
            Clear();
            _loading = false;
            phase = LoadingPhase.STARTUP_APP_STARTS;
            Ask(0, (count, error) => { if (string.IsNullOrEmpty(error)) Show(0, count); });
        }
        if (refresh != null) refresh.Text = GameUtils.twoDecimals(_refreshTimer) + " secs.";
    }

    void AskNext()
    {
        // After WHEEL_5 the phase becomes END, which stops the requests until the next refresh.
        if (_loading || phase < LoadingPhase.STARTUP_APP_STARTS || phase > LoadingPhase.WHEEL_5) return;
        _loading = true;
        // For example, MADNESS_INIT is 3 and gives index 2, the first "madness" row.
        int index = (int)phase - 1;
        Ask(index, (count, error) =>
        {
            _loading = false;
            // The phase stays where it is and _loading is already cleared, so the next frame asks
            // for the same step again.
            if (!string.IsNullOrEmpty(error)) return;
            Show(index, count);
            phase++;
        });
    }

    void Ask(int index, Action<int, string> answer)
    {
        var r = Rows[index];
        // The signature joins step and date, so step 2 is counted under "2|" followed by the date
        // string.
        ServerCall.Count(TABLE_NAME, "Id", r.kind, "signature", r.step.ToString(CultureInfo.InvariantCulture) + "|" + _dateStr, answer);
    }

    void Show(int index, int count)
    {
        var r = Rows[index];
        var (texts, bars) = r.kind switch
        {
            "startup" => (startup, startup_bars),
            "madness" => (madness, madness_bars),
            _ => (wheel, wheel_bars),
        };
        string text;
        float fill;
        if (r.step == 1)
        {
            _total = count;
            fill = 1f;
            text = r.label + GameUtils.formatThousands(count, false) + " (100%)";
        }
        else
        {
            // With a first step of 200, a count of 50 fills 0.25 of the bar and reads as 25
            // percent; a first step of zero gives an empty bar instead of a division by zero.
            fill = _total == 0 ? 0f : (float)count / _total;
            text = r.label + count.ToString(CultureInfo.InvariantCulture) + " (" + GameUtils.twoDecimals(fill * 100f) + "%)";
        }
        if (bars[r.row] != null) bars[r.row].FillAmount = fill;
        if (texts[r.row] != null) texts[r.row].Text = text;
    }
}
