using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>The four shared materials the material effects drive, as a playable scene's registry carries them, and the scene's background.</summary>
public static class EffectMaterials
{
    /// <summary>Gives the registry its track, ghost, background and decoration materials.</summary>
    public static void AddTo(AssetsManager assets)
    {
        assets.pipesMaterial = new Material(Shaders.TrackEffect, "pipes") { MainTexture = ColourAtlas.Texture };
        assets.ghostMaterial = new Material(Shaders.Ghost, "ghost") { MainTexture = ColourAtlas.Texture };
        assets.decoMaterial = new Material(Shaders.Decoration, "deco") { MainTexture = ColourAtlas.Texture };
        assets.backgroundMaterial = new Material(Shaders.Background, "background") { RenderQueue = Material.SkyQueue };
    }

    /// <summary>The registry's materials and a background dome drawn with its background material.</summary>
    public static void AddToScene(AssetsManager assets)
    {
        AddTo(assets);
        BackgroundDome.Build(assets.backgroundMaterial);
    }
}
