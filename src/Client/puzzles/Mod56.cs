namespace Client.Puzzles;

/// <summary>Ways to climb n steps with jumps of any length: 2 to the power n − 1.</summary>
public class Mod56
{
    public Mod56()
    {
    }

    /// <summary>
    /// 1 for number ≤ 1; otherwise 1 shifted left number − 1 times in int. From 33 on every bit has been
    /// shifted out and the result is 0 (a plain shift would only use the low five bits of the count).
    /// </summary>
    public static int jumpFloorII(int number)
    {
        unchecked
        {
            if (number <= 1)
            {
                return 1;
            }

            int shift = number - 1;
            return shift >= 32 ? 0 : 1 << shift;
        }
    }
}
