namespace Crowbot.Testing;

/// <summary>
/// Names the test classes and collections of an assembly that run long enough for the whole run to wait on them
/// (a child process killed again and again, the one window's tests, the level play-throughs): the
/// <see cref="LongestFirst"/> orderer starts them before the rest, in the order given.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class StartsFirstAttribute : Attribute
{
    public StartsFirstAttribute(params Type[] classesOrCollections) => ClassesOrCollections = classesOrCollections;

    public Type[] ClassesOrCollections { get; }
}
