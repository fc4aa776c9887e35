using System.Text;

namespace Engine;

/// <summary>
/// The short signatures by which the Java shell tells its methods apart: the argument kinds in brackets, then the
/// result kind, e.g. "(SIII)V". Kinds: S a Java string, I an int, F a float, Z a boolean, O an object, V no result.
/// A C# text (or null) goes as a Java string, an int as a Java int, a float as a Java float, a bool as a boolean,
/// a <see cref="JavaObject"/> as the object it stands for. Every other argument type is refused: a double or a long
/// would reach no method of the shell, whose numbers are ints and floats, so it is stopped before the call.
/// </summary>
public static class JavaSignature
{
    public const char Void = 'V';
    public const char Boolean = 'Z';
    public const char Int = 'I';
    public const char Float = 'F';
    public const char String = 'S';
    public const char Object = 'O';

    /// <summary>The kind of one argument, or '\0' when the bridge cannot pass it.</summary>
    public static char ArgumentKind(object? argument) => argument switch
    {
        null or string => String,
        int => Int,
        float => Float,
        bool => Boolean,
        JavaObject => Object,
        _ => '\0',
    };

    /// <summary>The result kind a call reading <paramref name="type"/> asks for, or '\0' when there is none.</summary>
    public static char ResultKind(Type type)
    {
        if (type == typeof(bool)) return Boolean;
        if (type == typeof(int)) return Int;
        if (type == typeof(float)) return Float;
        if (type == typeof(string)) return String;
        if (type == typeof(JavaObject)) return Object;
        return '\0';
    }

    /// <summary>
    /// Builds the signature of a call with these arguments and result kind. False when an argument cannot be passed;
    /// <paramref name="error"/> then names the method, the position and the argument's type, never its value.
    /// </summary>
    public static bool TryBuild(string methodName, object?[] args, char result, out string signature, out string error)
    {
        var text = new StringBuilder(args.Length + 3);
        text.Append('(');
        for (int i = 0; i < args.Length; i++)
        {
            char kind = ArgumentKind(args[i]);
            if (kind == '\0')
            {
                signature = "";
                error = $"{methodName}: argument {i + 1} is a {args[i]!.GetType().Name}, which no Java method takes (pass an int, a float, a bool or a text)";
                return false;
            }
            text.Append(kind);
        }
        text.Append(')').Append(result);
        signature = text.ToString();
        error = "";
        return true;
    }

    /// <summary>Whether a result of the shell fits the kind asked for (null fits a text and an object).</summary>
    public static bool Fits(object? result, char kind) => kind switch
    {
        Void => true,
        Boolean => result is bool,
        Int => result is int,
        Float => result is float,
        String => result is null or string,
        Object => result is not (bool or int or float or string or long or double),
        _ => false,
    };
}
