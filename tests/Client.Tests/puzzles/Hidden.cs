/*
 * Reaches non-public static methods by reflection, so tests can call them by type and name. Call
 * and Run both go through Invoke, which uses Matches to choose the overload that fits the
 * arguments.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Client.Tests.Puzzles;

/// <summary>Calls private static helpers of the puzzle classes whose behaviour is part of their contract.</summary>
internal static class Hidden
{
    public static T Call<T>(Type type, string name, params object[] args)
    {
        object? result = Invoke(type, name, args);
        return (T)result!;
    }

    public static void Run(Type type, string name, params object[] args) => Invoke(type, name, args);

    private static object? Invoke(Type type, string name, object[] args)
    {
        // Single throws unless exactly one method fits, so a renamed helper or one made public
        // fails here.
        MethodInfo method = type
            .GetMethods(BindingFlags.NonPublic | BindingFlags.Static)
            .Single(m => m.Name == name && Matches(m.GetParameters(), args));
        try
        {
            return method.Invoke(null, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Rethrows the helper's own exception with its stack trace, so callers can assert on
            // its type.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private static bool Matches(ParameterInfo[] parameters, object[] args)
    {
        if (parameters.Length != args.Length)
        {
            return false;
        }

        for (int i = 0; i < args.Length; i++)
        {
            // Null fits any parameter, but an int does not match a long parameter.
            if (args[i] is not null && !parameters[i].ParameterType.IsInstanceOfType(args[i]))
            {
                return false;
            }
        }

        return true;
    }
}
