using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>
/// How far the player is through a level's races: station icons along a bar, a crown on each race won, and the
/// bar's fill advancing with the player's marble along the current track.
/// </summary>
public sealed class TrackProgressPanel : Component
{
    /// <summary>One race's share of the bar: every level has five races.</summary>
    const float RACE_SHARE = 0.2f;

    public Sprite stationOn, stationOff, stationOnLast, stationOffLast;
    public Image[] stations = Array.Empty<Image>();
    public GameObject[] crowns = Array.Empty<GameObject>();
    public Image bar;
    /// <summary>Spaces the stations along the bar while enabled.</summary>
    public bool layoutGroup;
    int _raceIndex, _totalTracks;
    float _lowPerc;
    int _framesToComputeLayout;

    public int raceIndex => _raceIndex;
    public int totalTracks => _totalTracks;

    public void setRaceIndex(int index, int totalTracks)
    {
        _raceIndex = index;
        _totalTracks = totalTracks;
        _lowPerc = totalTracks > 0 ? index / (float)totalTracks : 0f;
        if (bar != null) bar.FillAmount = _lowPerc;
        int n = stations.Length;
        for (int i = 1; i < n; i++)
        {
            bool on = index >= i;
            bool last = i == n - 1;
            stations[i].Sprite = last ? (on ? stationOnLast : stationOffLast) : (on ? stationOn : stationOff);
            stations[i].GameObject.SetActive(i <= totalTracks);
        }
        layoutGroup = true;
        _framesToComputeLayout = 1;
    }

    public override void Update()
    {
        if (!layoutGroup) return;
        if (_framesToComputeLayout <= 0) { layoutGroup = false; return; }
        SpaceStations();
        _framesToComputeLayout--;
    }

    /// <summary>The shown stations spread evenly along the bar, the first at its start.</summary>
    void SpaceStations()
    {
        if (bar == null) return;
        var shown = stations.Where(s => s != null && s.GameObject.ActiveSelf).ToList();
        float width = bar.RectTransform.SizeDelta.X;
        for (int i = 0; i < shown.Count; i++)
        {
            float x = shown.Count == 1 ? 0f : -width / 2f + width * i / (shown.Count - 1);
            shown[i].RectTransform.At(x, shown[i].RectTransform.AnchoredPosition.Y);
        }
    }

    /// <summary>The marble's progress along the current track (0..1) advances the bar by one race's share.</summary>
    public void updateProgress(float perc)
    {
        if (bar != null) bar.FillAmount = _lowPerc + RACE_SHARE * perc;
    }

    /// <summary>The crown of a won race; negative numbers and races past the last crown are ignored.</summary>
    public void setCrown(int trackNumber)
    {
        if (trackNumber < 0 || crowns.Length == 0) return;
        int k = trackNumber % crowns.Length + 1;
        if (k >= crowns.Length) return;
        crowns[k].SetActive(true);
        if (crowns[k].Transform.Parent?.GameObject.GetComponent<Image>() is { } place) place.Enabled = false;
    }

    public void resetAll()
    {
        for (int i = 0; i < crowns.Length; i++)
        {
            crowns[i].SetActive(false);
            if (i >= 1 && crowns[i].Transform.Parent?.GameObject.GetComponent<Image>() is { } place) place.Enabled = true;
        }
    }

    public void fillUpAll()
    {
        setRaceIndex(_totalTracks, _totalTracks);
        if (bar != null) bar.FillAmount = 1f;
    }

    /// <summary>Mirrors another panel: race index, total, fill and every crown's state.</summary>
    public void copyFrom(TrackProgressPanel other)
    {
        setRaceIndex(other._raceIndex, other._totalTracks);
        _lowPerc = other._lowPerc;
        if (bar != null && other.bar != null) bar.FillAmount = other.bar.FillAmount;
        for (int i = 0; i < Math.Min(crowns.Length, other.crowns.Length); i++)
        {
            crowns[i].SetActive(other.crowns[i].ActiveSelf);
            if (i < 1) continue;
            var mine = crowns[i].Transform.Parent?.GameObject.GetComponent<Image>();
            var theirs = other.crowns[i].Transform.Parent?.GameObject.GetComponent<Image>();
            if (mine != null && theirs != null) mine.Enabled = theirs.Enabled;
        }
    }
}
