namespace Client.Puzzles;

/// <summary>The 1-digit count up to 56 (16) plus the best rope split of 21 (2187), added by xor and carry: 2203.</summary>
public class Mod74
{
    public Mod74()
    {
    }

    public static int strToInt()
    {
        unchecked
        {
            int ones = Mod61.numberOf1Between1AndN(56);
            int rope = Mod63.cutRope(21);
            return Mod69.intAdd(ones, rope);
        }
    }
}
