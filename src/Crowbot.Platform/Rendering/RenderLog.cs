using System.Runtime.CompilerServices;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>Logs a rendering problem once per object, so a broken mesh does not flood the log every frame.</summary>
internal static class RenderLog
{
    private static readonly ConditionalWeakTable<object, object> Logged = new();

    public static void Once(object key, string message)
    {
        if (Logged.TryGetValue(key, out _)) return;
        Logged.AddOrUpdate(key, key);
        Debug.LogWarning("[render] " + message);
    }
}
