namespace Client.Puzzles;

/// <summary>Zig-zag conversion of the class name and digit reversal of 1, both dropped.</summary>
public class Mod12
{
    public Mod12()
    {
    }

    public static void weatherInitialization()
    {
        unchecked
        {
            _ = Mod2.convert(nameof(Mod12));
            _ = Mod9.reverser(1);
        }
    }
}
