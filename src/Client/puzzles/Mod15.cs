namespace Client.Puzzles;

/// <summary>Bracket texts of 2 pairs and the keypad letters of "12", both dropped.</summary>
public class Mod15
{
    public Mod15()
    {
    }

    public static void getAccurateProposal()
    {
        unchecked
        {
            _ = Mod6.generateParenthesis(2);
            _ = Mod5.letterCombinations("12");
        }
    }
}
