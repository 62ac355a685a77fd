/*
 * Launches the app's DLL through the dotnet host and gathers exit code, output and error text into
 * a Result. StartInfo builds the launch settings that Run and RunAndTerminate share. Run expects
 * the process to end by itself, while RunAndTerminate waits for a ready line and then asks it to
 * stop. Both close standard input at once, and both kill the process tree and throw
 * TimeoutException when a wait runs out.
 */
using System.Diagnostics;
using System.Text;

namespace Ambervale.Desktop.Tests;

/// <summary>Runs the built <c>ambervale</c> as a separate process, as a player's shell would.</summary>
public static class AppRunner
{
    public sealed record Result(int ExitCode, string Out, string Err);

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "ambervale.dll");

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? display)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits the test process's variables, so both display names are removed
        // first; a null display then means no display even on a desktop machine.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        return psi;
    }

    public static Result Run(IEnumerable<string> args, string? display, int timeoutSeconds = 90, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = StartInfo(args, display);
        // Applied after StartInfo, so an entry here can override the DISPLAY chosen above.
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        // Both pipes are read while the process runs; a child that fills an unread pipe would
        // block and run into the timeout.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"ambervale {string.Join(' ', args)} did not end in {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, so.Result, se.Result);
    }

    /// <summary>Starts the app, waits for a line on its output, sends it SIGTERM and collects the result.</summary>
    public static Result RunAndTerminate(IEnumerable<string> args, string display, string readyLine, int timeoutSeconds = 90)
    {
        using var p = Process.Start(StartInfo(args, display))!;
        p.StandardInput.Close();
        var output = new StringBuilder();
        var ready = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            // The handler runs on another thread, so the builder is locked here and at the final
            // read.
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains(readyLine, StringComparison.Ordinal)) ready.Set();
        };
        p.BeginOutputReadLine();
        var se = p.StandardError.ReadToEndAsync();
        if (!ready.Wait(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException("the window never reported that it runs");
        }
        using (var kill = Process.Start("kill", new[] { "-TERM", p.Id.ToString() })) kill.WaitForExit();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException("the window did not end after SIGTERM");
        }
        // The timed wait can return before the last output events have been handled; this overload
        // also waits for the end of the redirected output.
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString(), se.Result);
    }
}
