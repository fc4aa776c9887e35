namespace Client.Puzzles;

/// <summary>Roman numeral of the parsed "123456"; the parser gives 0, so the result is empty.</summary>
public class Mod14
{
    public Mod14()
    {
    }

    public static string eliminate()
    {
        unchecked
        {
            return Mod7.intToRoman(Mod4.myAtoi("123456"));
        }
    }
}
