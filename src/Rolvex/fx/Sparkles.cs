/*
 * Runs a small state machine for each child image, with imgs, states and timers sharing one index.
 * Start fills the arrays and Update advances every timer, sets the alpha and moves through states
 * 0 (fade in), 1 (hold) and 2 (fade out) by way of Next.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>
/// Twinkling images: each child image fades in over a quarter second, holds for half a second, fades out
/// over a quarter second and reappears elsewhere in the rectangle [minX, maxX] × [minY, maxY].
/// </summary>
public sealed class Sparkles : Component
{
    const float FADE = 0.25f, HOLD = 0.5f;
    static readonly Random random = new();

    public float minX, maxX, minY, maxY;
    public Image[] imgs;
    public int[] states;
    public float[] timers;

    public override void Start()
    {
        // A second start keeps the running images and their phases.
        if (imgs != null) return;
        // The search can also return an image on this object itself; moving that one would move
        // all the children.
        imgs = GameObject.GetComponentsInChildren<Image>(true).Where(i => i.GameObject != GameObject).ToArray();
        states = new int[imgs.Length];
        timers = new float[imgs.Length];
        for (int i = 0; i < imgs.Length; i++)
        {
            Place(imgs[i]);
            // Random states and timers keep the images out of step. A timer already past its
            // state's length just advances on the first update.
            states[i] = random.Next(3);
            timers[i] = (float)random.NextDouble();
        }
    }

    void Place(Image img) => img.Transform.LocalPosition = new Vector3(
        minX + (maxX - minX) * (float)random.NextDouble(), minY + (maxY - minY) * (float)random.NextDouble(), 0f);

    public override void Update()
    {
        if (imgs == null) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < imgs.Length; i++)
        {
            timers[i] += dt;
            float t = timers[i];
            switch (states[i])
            {
                case 0:
                    imgs[i].Color = new ColorF(1f, 1f, 1f, Math.Min(1f, 4f * t));
                    if (t >= FADE) Next(i, 1);
                    break;
                case 1:
                    imgs[i].Color = ColorF.White;
                    if (t >= HOLD) Next(i, 2);
                    break;
                default:
                    imgs[i].Color = new ColorF(1f, 1f, 1f, Math.Max(0f, 1f - 4f * t));
                    if (t >= FADE)
                    {
                        Next(i, 0);
                        imgs[i].Color = new ColorF(1f, 1f, 1f, 0f);
                        // Moved once the alpha is 0, so the jump isn't seen.
                        Place(imgs[i]);
                    }
                    break;
            }
        }
    }

    void Next(int i, int state)
    {
        states[i] = state;
        timers[i] = 0f;
    }
}
