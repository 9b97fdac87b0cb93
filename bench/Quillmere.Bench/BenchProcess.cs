using System.Diagnostics;

namespace Quillmere.Bench;

/// <summary>Fresh processes of this program for the benchmarks that measure one (a start, a window), under xvfb-run when there is no display.</summary>
internal static class BenchProcess
{
    /// <summary>False when there is neither a display nor xvfb-run; <paramref name="xvfb"/> is xvfb-run's path when it is needed.</summary>
    public static bool CanOpenWindow(out string? xvfb)
    {
        xvfb = null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
        return xvfb != null;
    }

    /// <summary>This program running the benchmark <paramref name="benchmark"/> with <paramref name="args"/>, its output redirected.</summary>
    public static ProcessStartInfo Of(string benchmark, string? xvfb, params string[] args)
    {
        var self = Environment.ProcessPath!;
        var psi = xvfb == null ? new ProcessStartInfo(self) : new ProcessStartInfo(xvfb);
        if (xvfb != null) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("-s"); psi.ArgumentList.Add("-screen 0 1280x1400x24"); psi.ArgumentList.Add(self); }
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(BenchProcess).Assembly.Location);
        psi.ArgumentList.Add(benchmark);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        return psi;
    }

    /// <summary>Runs it to the end: its standard output, error and exit code.</summary>
    public static (string Output, string Error, int ExitCode) Run(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (output, err.Result, p.ExitCode);
    }
}
