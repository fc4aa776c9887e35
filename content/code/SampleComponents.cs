using Client;
using Engine;

namespace SampleGame;

/// <summary>
/// The sample game's components that its scripts add by short name (<c>host:AddComponent("GPUSkinningCrowd")</c>):
/// the player registers them with the framework's type table before the first scene loads. Scene files name them by
/// their full names ("SampleGame.GPUSkinningCrowd"), which the scene loader finds once this assembly is loaded.
/// </summary>
public static class SampleComponents
{
    /// <summary>The sample's classes under the names its scripts use.</summary>
    public static readonly (string Name, Type Type)[] Types =
    [
        (nameof(EffectsDemo), typeof(EffectsDemo)),
        (nameof(GPUSkinningCrowd), typeof(GPUSkinningCrowd)),
    ];

    /// <summary>Registers <see cref="Types"/> (again: no change); false, with an error logged for each, when a name
    /// or a class already stands for another.</summary>
    public static bool Register()
    {
        bool all = true;
        foreach (var (name, type) in Types)
        {
            if (TypeHelper.Register(name, type))
                continue;
            all = false;
            Debug.LogError($"SampleGame: the type table already holds another class named {name}, or {type.FullName} under another name; scripts adding '{name}' get that one");
        }
        return all;
    }
}
