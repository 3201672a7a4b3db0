namespace Stickline.Desktop;

/// <summary>
/// Draw calls of the current frame as the renderer issues them: its own instanced draws, plus the default
/// batch's draws, which Raylib splits wherever the texture changes and sends on each flush.
/// </summary>
internal static class DrawStats
{
    private static uint batchTexture;
    private static bool batchPending;

    /// <summary>Draw calls since the last <see cref="BeginFrame"/>.</summary>
    public static int Calls { get; private set; }

    /// <summary>Triangles sent by the renderer's own draws since the last <see cref="BeginFrame"/>.</summary>
    public static long Triangles { get; private set; }

    public static void BeginFrame()
    {
        Calls = 0;
        Triangles = 0;
        batchPending = false;
    }

    /// <summary>One draw of the renderer's own.</summary>
    public static void Draw(long triangles)
    {
        Calls++;
        Triangles += triangles;
    }

    /// <summary>Shapes going into the default batch with this texture.</summary>
    public static void Batch(uint texture, int triangles)
    {
        if (batchPending && texture != batchTexture)
            Calls++;
        batchTexture = texture;
        batchPending = true;
        Triangles += triangles;
    }

    /// <summary>The default batch is sent.</summary>
    public static void Flush()
    {
        if (batchPending)
            Calls++;
        batchPending = false;
    }
}
