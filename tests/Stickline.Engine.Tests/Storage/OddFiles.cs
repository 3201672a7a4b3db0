using System.Diagnostics;

namespace Stickline.Engine.Tests.Storage;

/// <summary>Paths that are not regular files, made in a test's own folder; Linux only (elsewhere the cases are skipped).</summary>
public static class OddFiles
{
    public static bool Supported => OperatingSystem.IsLinux();

    /// <summary>Makes a FIFO at <paramref name="path"/> with the system's mkfifo; false when there is none.</summary>
    public static bool MakeFifo(string path)
    {
        if (!Supported)
            return false;
        try
        {
            using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
            mkfifo.WaitForExit();
            return mkfifo.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Runs <paramref name="read"/>, which must not wait on the FIFO at <paramref name="fifo"/>. If it does, the
    /// FIFO is opened for writing and closed, so the reader gets its end and nothing outlives the test.
    /// </summary>
    public static T Within<T>(string fifo, Func<T> read)
    {
        var task = Task.Factory.StartNew(read, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (task.Wait(TimeSpan.FromSeconds(10)))
            return task.Result;
        using (new FileStream(fifo, FileMode.Open, FileAccess.Write))
        {
        }
        task.Wait(TimeSpan.FromSeconds(10));
        throw new Xunit.Sdk.XunitException($"reading {fifo} waited for a writer");
    }
}
