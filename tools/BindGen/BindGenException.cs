namespace BindGen;

/// <summary>A manifest that cannot be generated: a name that does not exist, a clash the generator cannot settle.</summary>
public sealed class BindGenException : Exception
{
    public BindGenException(string message) : base(message)
    {
    }
}
