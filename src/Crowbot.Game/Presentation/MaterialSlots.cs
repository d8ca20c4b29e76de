/*
 * Replaces a renderer's materials with those of the entry picked by index; each failed check
 * returns before the assignment, so the renderer keeps what it had.
 */
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Presentation;

/// <summary>The shared step of the environment and robot changers: pick an entry by index and put its materials on.</summary>
internal static class MaterialSlots
{
    public static void Apply<T>(Component owner, Renderer? renderer, T[]? entries, int index, Func<T?, Material[]?> materialsOf, string what)
        where T : class
    {
        if (renderer is null)
        {
            Debug.LogWarning($"{owner.GetType().Name} on '{owner.gameObject.name}': no renderer to dress.");
            return;
        }
        // The cast turns a negative index into a huge one, so a single comparison covers both
        // ends: -1 becomes 4294967295, beyond any array length.
        if (entries is null || (uint)index >= (uint)entries.Length)
        {
            Debug.LogWarning($"{owner.GetType().Name} on '{owner.gameObject.name}': no materials for {what} {index} " +
                             $"({entries?.Length ?? 0} entries); keeping the scene's.");
            return;
        }
        // The entry itself may be null, so materialsOf has to accept null.
        Material[]? materials = materialsOf(entries[index]);
        if (materials is null || materials.Length == 0)
        {
            return;
        }
        renderer.sharedMaterials = materials;
    }
}
