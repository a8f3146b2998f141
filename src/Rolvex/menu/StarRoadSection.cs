using System.Globalization;
using System.Numerics;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>
/// The star road: a long vertical road of stations, one per star-road marble, every fourth star unlocking the
/// next. It shows the player's stars, fills the road up to them and opens at the first marble to claim, else
/// at the end of the filled road.
/// </summary>
public sealed class StarRoadSection : Component
{
    public const int STATIONS = 30;
    /// <summary>The road's length in canvas units, from the first station's stars (bottom) to the last's (top).</summary>
    public const float ROAD_LENGTH = 9000f;
    const float PAD = 200f;

    static StarRoadSection _instance;
    static StarRoadSection() => EngineLoop.Resetting += () => _instance = null;

    public StarRoadStation[] stations = Array.Empty<StarRoadStation>();
    /// <summary>The road's fill; its top edge sits <see cref="barTop"/> below the road's top.</summary>
    public RectTransform bar;
    public Label totalStars;
    public ScrollView scroll;

    /// <summary>The fill's top offset: (1 − fill) × −<see cref="ROAD_LENGTH"/>.</summary>
    public float barTop { get; private set; }

    public static StarRoadSection instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            return _instance = SceneManager.FindFirst<StarRoadSection>(includeInactive: true);
        }
    }

    public static StarRoadSection Build(Component parent)
    {
        var face = SectionPage.Build(parent, "StarRoadSection", "STAR ROAD", PopupStyle.Orange, 1300, out var root);
        var section = root.GameObject.AddComponent<StarRoadSection>();
        var close = PopupStyle.Button(face.Transform.Parent.GameObject.GetComponent<RectTransform>(), "Close", "X", 100, 100, 0, 0, PopupStyle.Red, section.hide, fontSize: 54);
        close.Transform.Parent.GameObject.GetComponent<RectTransform>().Anchor(new Vector2(1f, 0f)).At(20f, -20f);
        var header = face.GameObject.FindInChildren("Header").GetComponent<RectTransform>();
        section.totalStars = PopupStyle.Counter(header, "TotalStars", IconArt.StarOn, 240, 0, 0, PopupStyle.Darker(PopupStyle.Orange, 0.85f));
        section.totalStars.Transform.Parent.GameObject.GetComponent<RectTransform>().Anchor(new Vector2(0f, 0.5f)).At(34f, 4f);
        // the view's height leaves both ends of the road with whole stations on show
        section.scroll = Ui.ScrollView(face, "Road", 1240, SectionPage.SCROLL_HEIGHT);
        section.scroll.GetComponent<RectTransform>().At(0, SectionPage.SCROLL_Y);
        section.scroll.Content.SizeDelta = new Vector2(0, ROAD_LENGTH + 2 * PAD);
        var road = PopupStyle.Rounded(section.scroll.Content, "Track", 70, ROAD_LENGTH + 80, new ColorF(0.2f, 0.26f, 0.5f), 35);
        road.RectTransform.Anchor(new Vector2(0.5f, 0f)).At(0, PAD - 40);
        var fill = PopupStyle.Rounded(road, "Bar", 44, ROAD_LENGTH + 54, PopupStyle.Gold, 22);
        section.bar = fill.RectTransform;
        section.bar.Anchor(new Vector2(0.5f, 1f)).At(0, -13);
        section.stations = new StarRoadStation[STATIONS];
        for (int k = 0; k < STATIONS; k++)
            section.stations[k] = StarRoadStation.Build(section.scroll.Content, k, PAD + (1f - (4f * k + 4f) / (STATIONS * 4f)) * ROAD_LENGTH, k % 2 == 0);
        root.GameObject.SetActive(false);
        return section;
    }

    public override void Awake() => _instance ??= this;

    public override void Start() => Refresh();

    public void show()
    {
        UIOptionButton.PlayUISound(SoundClipId.POPUP);
        GameObject.SetActive(true);
        Refresh();
    }

    public void hide() => GameObject.SetActive(false);

    public bool IsVisible() => GameObject.ActiveInHierarchy;
    public bool isShown() => IsVisible();

    /// <summary>The star road of the scene is on show (the tower and the carousel then take no touches).</summary>
    public static bool IsShown => instance?.IsVisible() ?? false;

    public void Refresh()
    {
        for (int i = 0; i < stations.Length; i++) stations[i].initialise(i);
        int stars = Objectives.TotalStars;
        totalStars.Text = stars.ToString(CultureInfo.InvariantCulture);
        float total = stations.Length * 4f;
        float f = Math.Clamp(stars / total, 0f, 1f);
        barTop = (1f - f) * -ROAD_LENGTH;
        bar.SizeDelta = new Vector2(bar.SizeDelta.X, f * ROAD_LENGTH + (f > 0 ? 54f : 0f));
        float c = barTop;
        int e = Collectibles.GetFirstToClaimStarRoadMarbleIndex();
        if (e >= 0) c = (1f - Math.Clamp((4f * e + 4f) / total, 0f, 1f)) * -ROAD_LENGTH;
        float view = scroll.Viewport.SizeDelta.Y;
        scrollPosition = 1f - Math.Clamp((MathF.Abs(c) + PAD - view * 0.5f) / (ROAD_LENGTH + 2 * PAD - view), 0f, 1f);
        float range = ROAD_LENGTH + 2 * PAD - view;
        if (range > 0f) scrollPosition = 1f - WholeStations((1f - scrollPosition) * range, view, range) / range;
        SectionPage.ScrollTo(scroll, scrollPosition);
    }

    /// <summary>The view's top nearest to <paramref name="top"/> at which neither of its edges cuts a station.</summary>
    static float WholeStations(float top, float view, float range)
    {
        const float step = ROAD_LENGTH / STATIONS, half = StarRoadStation.SIZE / 2f + 8f; // a margin against rounding
        static bool Clear(float edge)
        {
            float d = ((edge - PAD) % step + step) % step; // stations are centred at PAD plus whole steps
            return d >= half && d <= step - half;
        }
        for (int d = 0; d <= step; d++)
            foreach (float t in new[] { top - d, top + d })
                if (t >= 0f && t <= range && Clear(t) && Clear(t + view)) return t;
        return top;
    }

    /// <summary>The scroll's normalised position set by the last refresh (1 the top of the road, 0 its bottom).</summary>
    public float scrollPosition { get; private set; }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
