using System.Diagnostics;
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Tests.Packages;
using Xunit;

namespace Crowbot.Platform.Tests.Physics;

/// <summary>
/// The same scene stepped the same way gives the same result in every process: a seeded run (the soak, the monkey, a
/// play-through) replays exactly. Each process hashes with a seed of its own, so a physics step whose contacts were
/// solved in the order they come out of a hash set would part two runs within a few hundred steps of a busy pile;
/// here one pile is stepped in two child processes and they must end bit for bit alike.
/// </summary>
public class PhysicsRepeatabilityTests
{
    private const string ChildVariable = "CROWBOT_PHYSICS_CHILD_OUT";

    [Fact]
    public async Task A_pile_of_bodies_settles_bit_for_bit_alike_in_two_processes()
    {
        if (Environment.GetEnvironmentVariable(ChildVariable) is not null) return;
        string[] results = new string[2];
        for (int run = 0; run < 2; run++)
        {
            string output = Path.Combine(Path.GetTempPath(), "crowbot-physics-" + Guid.NewGuid().ToString("N") + ".txt");
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";
            var start = new ProcessStartInfo(dotnet)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (string arg in new[] { "test", typeof(PhysicsRepeatabilityTests).Assembly.Location, "--filter",
                         "FullyQualifiedName~PhysicsRepeatabilityTests.Child_steps_the_pile_and_writes_where_it_settled" })
                start.ArgumentList.Add(arg);
            start.Environment[ChildVariable] = output;
            using Process child = Process.Start(start)!;
            Task<string> text = child.StandardOutput.ReadToEndAsync();
            Task<string> errors = child.StandardError.ReadToEndAsync();
            bool exited = child.WaitForExit(120_000);
            if (!exited) child.Kill(entireProcessTree: true);
            Assert.True(exited && child.ExitCode == 0 && File.Exists(output), "the child run failed:\n" + await text + await errors);
            results[run] = File.ReadAllText(output);
            File.Delete(output);
        }
        string[] first = results[0].Split(' '), second = results[1].Split(' ');
        Assert.True(int.Parse(first[1]) > 20, $"the pile never touched enough to test anything ({first[1]} contacts)");
        Assert.Equal(first[0], second[0]);
    }

    /// <summary>Only run inside the child: a pile of boxes and balls dropped into a pit, stepped 600 times, hashed.</summary>
    [Fact]
    public void Child_steps_the_pile_and_writes_where_it_settled()
    {
        string? output = Environment.GetEnvironmentVariable(ChildVariable);
        if (output is null) return;
        using var scene = new PackageScene(1f / 60f);
        PackageScene.Floor(40f);
        PackageScene.Box("wall n", new Vector3(0f, 2f, 4f), new Vector3(9f, 4f, 1f));
        PackageScene.Box("wall s", new Vector3(0f, 2f, -4f), new Vector3(9f, 4f, 1f));
        PackageScene.Box("wall e", new Vector3(4f, 2f, 0f), new Vector3(1f, 4f, 9f));
        PackageScene.Box("wall w", new Vector3(-4f, 2f, 0f), new Vector3(1f, 4f, 9f));
        var bodies = new List<Transform>();
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("body " + i);
            go.transform.position = new Vector3((i % 4) * 1.3f - 2f, 1f + (i / 4) * 1.1f, ((i * 7) % 5) * 1.2f - 2.4f);
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.11f, 0f);
            if (i % 3 == 0) go.AddComponent<SphereCollider>().radius = 0.45f;
            else go.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.7f, 0.8f);
            go.AddComponent<Rigidbody>().mass = 1f + i % 5;
            go.AddComponent<ContactCount>();
            bodies.Add(go.transform);
        }
        scene.Host.RunFrames(600);
        int contacts = ContactCount.Seen;

        ulong hash = 14695981039346656037UL;
        foreach (Transform t in bodies)
        {
            foreach (float v in new[] { t.position.X, t.position.Y, t.position.Z, t.rotation.X, t.rotation.Y, t.rotation.Z, t.rotation.W })
            {
                int bits = BitConverter.SingleToInt32Bits(v);
                for (int k = 0; k < 4; k++) hash = (hash ^ (byte)(bits >> (8 * k))) * 1099511628211UL;
            }
        }
        File.WriteAllText(output, hash.ToString("x16") + " " + contacts);
    }

    /// <summary>Counts the collisions the pile reports, to be sure it is a pile and not bodies falling past each other.</summary>
    private sealed class ContactCount : Behaviour, ICollisionReceiver
    {
        public static int Seen;

        public void OnCollisionEnter(Collision collision) => Seen++;
    }
}
