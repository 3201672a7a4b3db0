using System.Numerics;
using Stickline.Engine;

namespace Stickline.Bench;

/// <summary>What the desktop host gives a headless match: the window's screen, the disk and the shipped levels.</summary>
internal static class BenchHost
{
    public static readonly HostServices Services = new()
    {
        ScreenSize = new Vector2(540, 1170),
        Files = DiskFiles.Instance,
        ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
    };
}
