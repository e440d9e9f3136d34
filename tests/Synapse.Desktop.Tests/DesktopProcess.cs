using System.Diagnostics;

namespace Synapse.Desktop.Tests;

/// <summary>Runs the built Synapse.Desktop (copied next to the tests) as a separate process.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>Starts the game and returns at once; its output is read and dropped, so a full pipe never blocks it.</summary>
    public static Process Start(IEnumerable<string> args)
    {
        var p = Process.Start(StartInfo(args))!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Sends a signal by name (TERM, KILL, STOP, CONT) to a process, as the shell's kill does.</summary>
    public static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <param name="environment">Variables to set; a null value removes the variable. The log goes to a folder of the tests' own unless XDG_STATE_HOME is given.</param>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var start = StartInfo(args);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }

        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Synapse.Desktop {string.Join(' ', args)} did not end within {timeoutSeconds} s.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        // The dotnet that runs the tests runs the game too.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Synapse.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // The game's log goes beside the tests' other files, not into the user's own state folder.
        start.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "synapse-tests-state");
        return start;
    }
}
