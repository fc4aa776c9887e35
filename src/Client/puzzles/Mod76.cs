namespace Client.Puzzles;

/// <summary>The stair rule applied to the first unrepeated digit of "3030" (−1): −1.</summary>
public class Mod76
{
    public Mod76()
    {
    }

    public static int find()
    {
        unchecked
        {
            int index = Mod49.firstNotRepeatingChar("3030");
            return Mod55.jumpFloor(index);
        }
    }
}
