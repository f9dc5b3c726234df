using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>The two calls of Raylib's GL layer that instanced drawing needs and Raylib-cs does not bind.</summary>
internal static partial class RlglInstancing
{
    private const string Library = "raylib";

    /// <summary>How often the attribute advances: 0 every vertex, 1 every instance.</summary>
    [LibraryImport(Library, EntryPoint = "rlSetVertexAttributeDivisor")]
    public static partial void SetVertexAttributeDivisor(uint index, int divisor);

    /// <summary>Draws <paramref name="count"/> vertices of the bound vertex array <paramref name="instances"/> times.</summary>
    [LibraryImport(Library, EntryPoint = "rlDrawVertexArrayInstanced")]
    public static partial void DrawVertexArrayInstanced(int offset, int count, int instances);
}
