using System.Reflection;

namespace Crowbot.Platform.Core;

/// <summary>Finds methods by name for scheduled calls and messages, caching what reflection finds per type.</summary>
internal static class MethodCache
{
    private static readonly Dictionary<(Type, string, int), MethodInfo?> Cache = new();

    public static Action? Resolve(object target, string methodName)
    {
        MethodInfo? m = Find(target.GetType(), methodName, 0);
        return m is null ? null : (Action)Delegate.CreateDelegate(typeof(Action), target, m);
    }

    /// <summary>A method with no parameters or exactly one parameter, public or not, declared on the type or a base.</summary>
    public static MethodInfo? Find(Type type, string methodName, int parameterCount)
    {
        var key = (type, methodName, parameterCount);
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var cached)) return cached;
            MethodInfo? found = null;
            for (Type? t = type; t is not null && found is null; t = t.BaseType)
            {
                foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == methodName && m.GetParameters().Length == parameterCount && !m.ContainsGenericParameters)
                    {
                        found = m;
                        break;
                    }
                }
            }
            Cache[key] = found;
            return found;
        }
    }
}
