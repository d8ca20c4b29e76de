using System.Reflection;
using Xunit;

namespace Crowbot.Testing;

/// <summary>Finds the test classes of an assembly that open the window but would not wait their turn at it.</summary>
public static class WindowTurns
{
    /// <summary>Classes with a <see cref="WindowFactAttribute"/> test that are not in the collection named <paramref name="windowCollection"/>.</summary>
    public static List<string> ClassesOutOfTurn(Assembly tests, string windowCollection)
    {
        var outOfTurn = new List<string>();
        foreach (Type type in tests.GetTypes())
        {
            bool opensWindow = type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
                .Any(m => m.GetCustomAttribute<WindowFactAttribute>() is not null);
            if (!opensWindow) continue;
            if (type.GetCustomAttribute<CollectionAttribute>() is null || !InCollection(type, windowCollection)) outOfTurn.Add(type.FullName!);
        }
        return outOfTurn;
    }

    private static bool InCollection(Type type, string name) =>
        type.GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute) &&
                                                a.ConstructorArguments.Count == 1 && Equals(a.ConstructorArguments[0].Value, name));
}
