using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Testing;

/// <summary>
/// Starts the collections an assembly names with <see cref="StartsFirstAttribute"/> first and the rest after them
/// in the runner's own order. The tests run side by side on every core; a long collection that happens to be started
/// last would keep the run going long after the others are done.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    public const string TypeName = "Crowbot.Testing.LongestFirst";
    public const string AssemblyName = "Crowbot.Testing";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        List<ITestCollection> all = testCollections.ToList();
        if (all.Count == 0) return all;
        List<string> first = FirstNames(all[0].TestAssembly.Assembly);
        return all.OrderBy(c => Rank(c, first)).ToList();
    }

    private static int Rank(ITestCollection collection, List<string> first)
    {
        string? name = collection.CollectionDefinition?.Name ?? ClassOf(collection);
        int at = name is null ? -1 : first.IndexOf(name);
        return at < 0 ? int.MaxValue : at;
    }

    // A class's own collection is named after it.
    private static string? ClassOf(ITestCollection collection)
    {
        const string prefix = "Test collection for ";
        string display = collection.DisplayName;
        return display.StartsWith(prefix, StringComparison.Ordinal) ? display[prefix.Length..] : null;
    }

    private static List<string> FirstNames(IAssemblyInfo assembly)
    {
        var names = new List<string>();
        foreach (IAttributeInfo attribute in assembly.GetCustomAttributes(typeof(StartsFirstAttribute)))
        {
            foreach (object? argument in attribute.GetConstructorArguments())
            {
                if (argument is IEnumerable<object?> types)
                {
                    foreach (object? t in types)
                    {
                        if (t is Type type && type.FullName is { } full) names.Add(full);
                    }
                }
                else if (argument is Type single && single.FullName is { } full)
                {
                    names.Add(full);
                }
            }
        }
        return names;
    }
}
