/*
 * Steps a MaterialManager by hand and reads back the values it writes to the pipes, ghost,
 * background and deco materials. The nested World builds the scene registry and, if asked, a race
 * with one track mesh, then binds the manager; tests start an effect and advance it with Run, with
 * no engine frame in between. The expected numbers follow from linear fades: 1.5 a second for the
 * white flash, 5 for clairvoyance and 6 for either half of the x-ray flash. The fields c_dir and
 * x_dir are 1 once an effect is shown and 0 once it has gone.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;

namespace Rolvex.Tests.Fx;

/// <summary>The material effects' shader properties, frame by frame, on a scene registry's four materials.</summary>
public class MaterialManagerTests
{
    const float Frame = 1f / 60f;

    sealed class World
    {
        public readonly MaterialManager M = new();
        public readonly AssetsManager Assets;
        public Material Pipes => Assets.pipesMaterial;
        public Material Ghost => Assets.ghostMaterial;
        public Material Background => Assets.backgroundMaterial;
        public Material Deco => Assets.decoMaterial;
        /// <summary>
        /// Null when the world is built without a race.
        /// </summary>
        public readonly MeshRenderer TrackMesh;

        /// <summary>A registry with the effect materials; with <paramref name="race"/>, a running race whose track has one swappable mesh.</summary>
        public World(int level = 1, bool race = true)
        {
            RaceTestWorld.Init();
            Rolvex.Economy.Progression.ActiveLevel = level;
            Assets = new GameObject("AssetsManager").AddComponent<AssetsManager>();
            EffectMaterials.AddTo(Assets);
            if (race)
            {
                var state = RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, RaceTestWorld.MakeBall());
                state.game = new TestRaceGame();
                TrackMesh = new GameObject("combined").AddComponent<MeshRenderer>();
                // A separate material, so a later match with Pipes or Ghost proves that the
                // manager swapped it.
                TrackMesh.SharedMaterial = new Material();
                state.current_level.meshRendererList.Add(TrackMesh);
            }
            // Binding comes last, once the registry holds its materials.
            M.bindMaterials();
        }

        public void Run(float seconds)
        {
            // Rounds to whole frames, because a bare cast would drop a frame whenever the product
            // falls just below a whole number.
            for (int i = 0; i < (int)MathF.Round(seconds * 60); i++) M.update(Frame);
        }
    }

    /// <summary>
    /// Reads the number as red, green, blue, alpha from the top byte down: 0xCCFFB1FF is 204, 255,
    /// 177, 255.
    /// </summary>
    static ColorF Hex(uint rgba) => ColorF.From(new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba));

    /// <summary>
    /// Four moods of three levels each repeat: level 11 gives 11 / 3 = 3, the last mood, and level
    /// 12 gives 4, which wraps to the first. A negative level also gets the first mood.
    /// </summary>
    [Theory]
    [InlineData(0, 0xCCFFB1FF, -40f)]
    [InlineData(2, 0xCCFFB1FF, -40f)]
    [InlineData(5, 0xFFFFFFFF, 0f)]
    [InlineData(6, 0xFFD564FF, -194f)]
    [InlineData(11, 0xFFC7F7FF, 64f)]
    [InlineData(12, 0xCCFFB1FF, -40f)]
    [InlineData(-4, 0xCCFFB1FF, -40f)]
    public void The_mood_changes_every_three_levels(int level, uint colour, float hue)
    {
        var w = new World(level);
        w.M.reset();
        Assert.Equal(Hex(colour), w.Deco.GetColor("_EffectColor"));
        Assert.Equal(hue, w.Background.GetFloat("_Hue"));
        Assert.Equal((0f, 1f, 1.5f, 1f), (w.Background.GetFloat("_Brightness"), w.Background.GetFloat("_Contrast"), w.Background.GetFloat("_Saturation"), w.Deco.GetFloat("_Alpha")));
        Assert.Equal((Hex(0x000076FF), 0f, 0f), (w.Pipes.GetColor("_EffectColor"), w.Pipes.GetFloat("_EffectEnabled"), w.Pipes.GetFloat("_WhiteTranx")));
        Assert.Same(w.Pipes, w.TrackMesh.SharedMaterial);
    }

    /// <summary>
    /// A value of 1 is the plain mood and 0 the dark look. With d = 1 - value, brightness is -d and
    /// contrast 1 + d, while the deco alpha follows the value but stops at 0.25, so 0.1 gives 0.25
    /// and 0.5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.0f, 1f, 12)]   // the level's mood (level 12: mood 0, hue -40)
    [InlineData(0f, 0.25f, -1f, 2f, 12)] // the dark x-ray background
    [InlineData(0.1f, 0.25f, -0.9f, 1.9f, 9)]
    [InlineData(0.5f, 0.5f, -0.5f, 1.5f, 9)]
    public void The_background_brightness_blends_the_mood_towards_the_dark_look(float value, float alpha, float brightness, float contrast, int level)
    {
        var w = new World(level);
        w.M.reset();
        w.M.backgroundColour(value);
        float d = 1f - value;
        var mood = w.M.currentMood;
        Assert.Equal(alpha, w.Deco.GetFloat("_Alpha"), 5);
        Assert.Equal(ColorF.Lerp(mood, Hex(0xCCFFB1FF), d), w.Deco.GetColor("_EffectColor"));
        // At level 12 and value 0 the hue goes from -40 to -40 + 104 = 64. Level 9 has the mood
        // whose hue is already 64, so there the blend leaves it unchanged.
        Assert.Equal(w.M.currentHUE + (64f - w.M.currentHUE) * d, w.Background.GetFloat("_Hue"), 4);
        Assert.Equal((brightness, contrast, 1.5f), (w.Background.GetFloat("_Brightness"), w.Background.GetFloat("_Contrast"), w.Background.GetFloat("_Saturation")));
    }

    /// <summary>
    /// Episodes 9 and -1 have no hue of their own and get 0.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 134f)]
    [InlineData(8, -230f)]
    [InlineData(9, 0f)]
    [InlineData(-1, 0f)]
    public void The_menu_background_takes_the_hue_of_its_episode(int episode, float hue)
    {
        var w = new World(race: false);
        Rolvex.Economy.Progression.CurrentEpisode = episode;
        // Started only to show that setting the menu background also cancels a running
        // clairvoyance.
        w.M.startClairVoyance();
        w.M.setBackgroundColourBasedOnEpisode();
        Assert.Equal((hue, 0f, 1f, 2f), (w.Background.GetFloat("_Hue"), w.Background.GetFloat("_Brightness"), w.Background.GetFloat("_Contrast"), w.Background.GetFloat("_Saturation")));
        Assert.Equal(Hex(0xCCFFB1FF), w.Deco.GetColor("_EffectColor"));
        Assert.Equal((false, 0), (w.M.applyClairVoyanceEffect, w.M.c_dir));
        Rolvex.Economy.Progression.CurrentEpisode = 0;
    }

    [Fact]
    public void The_white_flash_fades_in_two_thirds_of_a_second()
    {
        var w = new World();
        w.M.flashToNormal();
        Assert.Equal(1f, w.Pipes.GetFloat("_WhiteTranx"));
        w.Run(1f / 3f);
        Assert.Equal(0.5f, w.Pipes.GetFloat("_WhiteTranx"), 3);
        // 20 + 24 = 44 frames, past the 40 the fade needs, so the value must stop at zero and not
        // go negative.
        w.Run(0.4f);
        Assert.Equal(0f, w.Pipes.GetFloat("_WhiteTranx"));
        Assert.False(w.M.applyWhiteToNormalEffect);
    }

    [Fact]
    public void Clairvoyance_fades_in_and_out_in_a_fifth_of_a_second()
    {
        var w = new World();
        w.M.startClairVoyance();
        w.Run(0.1f);
        Assert.Equal(0.5f, w.Pipes.GetFloat("_EffectEnabled"), 3);
        w.Run(0.15f);
        // The running flag drops once the fade-in is complete, while c_dir stays 1;
        // revertAllEffects relies on that to know there is something to fade out.
        Assert.Equal((1f, false, 1), (w.Pipes.GetFloat("_EffectEnabled"), w.M.applyClairVoyanceEffect, w.M.c_dir));

        w.M.revertAllEffects();
        Assert.Equal(-1, w.M.c_dir);
        w.Run(0.25f);
        Assert.Equal((0f, 0), (w.Pipes.GetFloat("_EffectEnabled"), w.M.c_dir));
    }

    [Fact]
    public void Xray_swaps_the_track_to_the_ghost_material_behind_a_white_flash_and_back()
    {
        var w = new World();
        w.M.startXray();
        // Reports the ghost as soon as the x-ray starts, although the mesh keeps the pipes
        // material until the flash peaks.
        Assert.True(w.M.isGhostInMaterial());
        w.Run(5f / 60f);
        // The flash rises by 6 a second, so 5 frames give 0.5 and 10 frames full white; the swap
        // happens at that peak, where the white hides it.
        Assert.Equal(0.5f, w.Pipes.GetFloat("_WhiteTranx"), 3);
        w.Run(4f / 60f);
        Assert.Same(w.Pipes, w.TrackMesh.SharedMaterial);
        w.Run(3f / 60f); // past half-way: swapped, the ghost's flash falls and the background darkens
        Assert.Same(w.Ghost, w.TrackMesh.SharedMaterial);
        Assert.Equal(1f, w.Ghost.GetFloat("_EffectEnabled"));
        Assert.False(w.M.pendingSwap);
        // Twelve frames are two past the peak: 2 - 6 × 0.2 = 0.8. The background darkens by what
        // the flash has lost, hence -0.2.
        Assert.Equal(0.8f, w.Ghost.GetFloat("_WhiteTranx"), 3);
        Assert.Equal(-0.2f, w.Background.GetFloat("_Brightness"), 3);
        w.Run(10f / 60f);
        Assert.Equal((0f, 0.25f, -1f), (w.Ghost.GetFloat("_WhiteTranx"), w.Deco.GetFloat("_Alpha"), w.Background.GetFloat("_Brightness")));
        Assert.Equal((false, 1), (w.M.applyXrayEffect, w.M.x_dir));

        w.M.revertAllEffects(); // leaving: the background restores as the ghost's flash rises
        Assert.False(w.M.isGhostInMaterial());
        w.Run(6f / 60f);
        // Six frames on the way out give 0.6 on the ghost, and the background has come back from
        // -1 to -0.4. The mesh stays on the ghost until the peak, as on the way in.
        Assert.Equal(0.6f, w.Ghost.GetFloat("_WhiteTranx"), 3);
        Assert.Equal(-0.4f, w.Background.GetFloat("_Brightness"), 3);
        Assert.Same(w.Ghost, w.TrackMesh.SharedMaterial);
        w.Run(6f / 60f);
        Assert.Same(w.Pipes, w.TrackMesh.SharedMaterial);
        Assert.Equal(0f, w.Pipes.GetFloat("_EffectEnabled"));
        // The flash carries over to the pipes material at the swap, so the white falls without a
        // jump.
        Assert.Equal(0.8f, w.Pipes.GetFloat("_WhiteTranx"), 3);
        w.Run(10f / 60f);
        Assert.Equal((0f, 0, false), (w.Pipes.GetFloat("_WhiteTranx"), w.M.x_dir, w.M.applyXrayEffect));
    }

    [Fact]
    public void Xray_started_during_the_flash_ends_the_flash_first()
    {
        var w = new World();
        w.M.flashToNormal();
        w.Run(0.1f);
        w.M.startXray();
        // This one update only finishes the flash; the white drops from about 0.85 straight to
        // zero.
        w.M.update(Frame);
        Assert.False(w.M.applyWhiteToNormalEffect);
        Assert.Equal(0f, w.Pipes.GetFloat("_WhiteTranx"));
        // the x-ray advances from the next call on, from the time the flash's last step left
        w.Run(3f / 60f);
        // The flash's last step was 1.5 / 60 = 0.025, and the x-ray's time starts that far below
        // zero: 6 × (0.05 - 0.025) = 0.15, where a start from zero would give 0.3.
        Assert.Equal(2f * 3f * (3f / 60f - 0.025f), w.Pipes.GetFloat("_WhiteTranx"), 3);
    }

    [Fact]
    public void Reverting_with_nothing_shown_restores_only_the_background_and_the_menu_swaps_no_mesh()
    {
        var w = new World();
        w.M.reset();
        w.M.backgroundColour(0f);
        w.M.revertAllEffects();
        // The background is back at once, without an update, and no fade-out is started because
        // neither effect was shown.
        Assert.Equal((0f, 0, 0, false), (w.Background.GetFloat("_Brightness"), w.M.x_dir, w.M.c_dir, w.M.applyXrayEffect));

        var menu = new World(race: false);
        // Without a race there is no mesh to swap, yet the material values must still be set.
        menu.M.swapMaterials(true);
        Assert.Equal(1f, menu.Ghost.GetFloat("_EffectEnabled"));
        Assert.Equal(1f, menu.Deco.GetFloat("_Alpha"));
    }
}
