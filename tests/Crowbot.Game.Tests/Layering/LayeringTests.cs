/*
 * Checks the layering from build results, without running the game. One test reads the package
 * graph that a restore leaves on disk, one reads the references of the compiled game assembly, and
 * one walks the behaviours by reflection. They are independent of each other, but the first needs
 * a restored solution and the source tree at the path it was compiled from.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Crowbot.Game.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Game.Tests.Layering;

/// <summary>
/// Dependencies point one way: the program and the game reach raylib and Jitter2 only through the platform, and the
/// compiler holds them to it; every physics callback a behaviour writes is one the physics layer sends.
/// </summary>
public class LayeringTests
{
    private static readonly string[] PlatformOnly = { "Raylib-cs", "Jitter2" };

    /// <summary>
    /// The compiler fills in the path of this source file; from its folder, three steps up
    /// (Layering, Crowbot.Game.Tests, tests) lead to the repository root.
    /// </summary>
    private static string Repository([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    [Theory]
    [InlineData("src/Crowbot.Game")]
    [InlineData("src/Crowbot")]
    public void The_game_and_the_program_have_nothing_of_raylib_or_jitter_to_compile_against(string project)
    {
        string assets = Path.Combine(Repository(), project, "obj", "project.assets.json");
        Assert.True(File.Exists(assets), "restore the solution first: " + assets);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(assets));
        var seen = new List<string>();
        foreach (JsonProperty target in doc.RootElement.GetProperty("targets").EnumerateObject())
        {
            foreach (JsonProperty library in target.Value.EnumerateObject())
            {
                // Libraries are keyed as "id/version", so the part before the slash is the package
                // id.
                string id = library.Name.Split('/')[0];
                if (!PlatformOnly.Contains(id)) continue;
                seen.Add(id);
                // Their run-time files still come along (the program needs raylib's native library to run).
                Assert.True(library.Value.TryGetProperty("runtime", out _), id + " has no run-time files in " + project);
                if (!library.Value.TryGetProperty("compile", out JsonElement compile)) continue;
                // NuGet writes the name "_._" for a deliberately empty folder, so any other file
                // name here is something to compile against.
                foreach (JsonProperty file in compile.EnumerateObject())
                    Assert.True(file.Name.EndsWith("/_._", StringComparison.Ordinal), $"{project} can compile against {id}: {file.Name}");
            }
        }
        // Fails if either package was not met at all, which would leave the loop with nothing to
        // check. Distinct is needed because a package can appear under several targets.
        Assert.Equal(PlatformOnly.OrderBy(x => x), seen.Distinct().OrderBy(x => x));
    }

    [Fact]
    public void The_game_assembly_references_neither_raylib_nor_jitter()
    {
        string[] references = typeof(GameManager).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        // Shows that the reference list was really read before the absence of the others is
        // trusted.
        Assert.Contains("Crowbot.Platform", references);
        Assert.DoesNotContain(references, r => r.StartsWith("Raylib", StringComparison.Ordinal) || r.StartsWith("Jitter", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_trigger_and_collision_callback_a_behaviour_writes_is_one_the_physics_sends()
    {
        var unheard = new List<string>();
        foreach (Assembly assembly in new[] { typeof(GameManager).Assembly, typeof(Behaviour).Assembly, typeof(LayeringTests).Assembly })
        {
            foreach (Type type in assembly.GetTypes().Where(t => typeof(Behaviour).IsAssignableFrom(t)))
            {
                // DeclaredOnly reports a callback on the type that writes it, not again on each
                // subclass.
                foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    ParameterInfo[] p = m.GetParameters();
                    if (p.Length != 1) continue;
                    // The "or" patterns bind tighter than &&, so the parameter type is required
                    // for all three names. OnTriggerEnter(Collider) on a type without
                    // ITriggerReceiver is therefore listed, while a method of that name with
                    // another parameter type is ignored.
                    bool trigger = m.Name is "OnTriggerEnter" or "OnTriggerStay" or "OnTriggerExit" && p[0].ParameterType == typeof(Collider);
                    bool collision = m.Name is "OnCollisionEnter" or "OnCollisionExit" && p[0].ParameterType == typeof(Collision);
                    if (trigger && !typeof(ITriggerReceiver).IsAssignableFrom(type)) unheard.Add(type.FullName + "." + m.Name);
                    if (collision && !typeof(ICollisionReceiver).IsAssignableFrom(type)) unheard.Add(type.FullName + "." + m.Name);
                }
            }
        }
        Assert.Empty(unheard);
    }
}
