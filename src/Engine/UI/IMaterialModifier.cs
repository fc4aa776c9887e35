namespace Engine;

/// <summary>A component beside a graphic that changes the material the graphic is drawn with.</summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}
