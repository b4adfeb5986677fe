using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Skyburst.Bench;

/// <summary>
/// The bench run again as a child process for one side of a windowed measurement: a GL context belongs to the thread
/// and process that opened its window, so each side gets a process, and a window, of its own.
/// </summary>
/// <remarks>
/// <c>Skyburst.Bench --window-child MODE</c>; the modes are the draw scenario's two loops and the startup scenario's
/// bare program. Every child is started through the same host as a program run with <c>dotnet FILE.dll</c>.
/// </remarks>
internal static class WindowChild
{
    public const string Flag = "--window-child";

    public static int Run(string[] args)
    {
        if (args.Length == 1)
        {
            switch (args[0])
            {
                case DrawScenario.GameMode: return DrawScenario.GameSide();
                case DrawScenario.BareMode: return DrawScenario.BareSide();
                case StartupScenario.BareMode: return StartupScenario.BareSide();
            }
        }
        Console.Error.WriteLine("usage: Skyburst.Bench " + Flag + " " + DrawScenario.GameMode + "|" + DrawScenario.BareMode + "|" + StartupScenario.BareMode);
        return 2;
    }

    /// <summary>Starts this bench in <paramref name="mode"/>; its standard error goes to ours.</summary>
    public static ProcessStartInfo StartInfo(string mode)
    {
        var dll = Assembly.GetEntryAssembly()?.Location;
        if (string.IsNullOrEmpty(dll)) throw new InvalidOperationException("cannot find the bench's own assembly");
        return Dotnet(dll, Flag, mode);
    }

    /// <summary><c>dotnet DLL ARGS…</c>, through the host that runs this process.</summary>
    public static ProcessStartInfo Dotnet(string dll, params string[] args)
    {
        var info = new ProcessStartInfo(Muxer()) { UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>The <c>dotnet</c> executable: the one running us, else the one above the runtime's folder, else the one on the path.</summary>
    private static string Muxer()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        // The runtime lives in DOTNET_ROOT/shared/Microsoft.NETCore.App/VERSION/.
        var runtime = new DirectoryInfo(Path.TrimEndingDirectorySeparator(RuntimeEnvironment.GetRuntimeDirectory()));
        var root = runtime.Parent?.Parent?.Parent;
        if (root != null)
        {
            var muxer = Path.Combine(root.FullName, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
            if (File.Exists(muxer)) return muxer;
        }
        return "dotnet";
    }
}
