namespace Rolvex.Engine;

/// <summary>A component whose material floats an animation can set (for example "_WhiteTranx").</summary>
public interface IMaterialFloatTarget
{
    void SetMaterialFloat(string property, float value);
}
