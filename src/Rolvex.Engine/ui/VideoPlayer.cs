namespace Rolvex.Engine;

/// <summary>
/// Plays a <see cref="VideoClip"/> in a loop on the image of its object, in unscaled time (menus pause the
/// game's clock). Without a clip the object is hidden.
/// </summary>
public sealed class VideoPlayer : Component
{
    VideoClip clip;
    Texture texture;
    byte[] indices;
    float time;

    /// <summary>The frame on show, −1 without a clip.</summary>
    public int CurrentFrame { get; private set; } = -1;
    public Texture Texture => texture;

    public VideoClip Clip
    {
        get => clip;
        set
        {
            clip = value;
            time = 0f;
            CurrentFrame = -1;
            GameObject.SetActive(clip != null);
            if (clip == null) return;
            if (texture == null || texture.Width != clip.Width || texture.Height != clip.Height)
            {
                texture = new Texture("video " + clip.Name, clip.Width, clip.Height);
                indices = new byte[clip.Width * clip.Height];
                var image = GetComponent<Image>() ?? AddComponent<Image>();
                image.Sprite = new Sprite(texture);
            }
            ShowFrame(0);
        }
    }

    public override void Update()
    {
        if (clip == null) return;
        time = (time + Time.UnscaledDeltaTime) % clip.Duration;
        int frame = Math.Min(clip.FrameCount - 1, (int)(time * clip.Fps));
        // the frames are differences from the frame before: step through every one up to the frame due
        while (CurrentFrame != frame) ShowFrame((CurrentFrame + 1) % clip.FrameCount, frame);
    }

    void ShowFrame(int frame, int due = -1)
    {
        clip.Advance(indices, frame);
        CurrentFrame = frame;
        if (due >= 0 && frame != due) return;
        clip.Colour(indices, texture.Pixels);
        texture.Apply();
    }
}
