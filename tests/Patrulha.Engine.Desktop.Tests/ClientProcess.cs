/*
 * Starts the built client with dotnet as a child process and gathers what it writes. Start
 * launches it and begins reading both output streams; Wait then blocks until it ends or fails the
 * test, and Report gives the text for failure messages. Dispose kills a client that is still
 * running.
 */
using System.Diagnostics;

namespace Patrulha.Engine.Desktop.Tests;

/// <summary>The client executable run as a child process with its output collected.</summary>
internal sealed class ClientProcess : IDisposable
{
    public static readonly string Root = FindRoot();
    /// <summary>
    /// The tests run from a folder like bin/Debug/net10.0, so the parent's name is the
    /// configuration, and the client is taken from the same one.
    /// </summary>
    public static readonly string Configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
    public static string Dll => Path.Combine(Root, "src", "Patrulha", "bin", Configuration, "net10.0", "Patrulha.dll");

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Patrulha.sln"))) return d.FullName;
        throw new InvalidOperationException("Patrulha.sln not found above " + AppContext.BaseDirectory);
    }

    private readonly Process _process;
    private readonly Task<string> _stdout, _stderr;
    private readonly string _name;

    private ClientProcess(Process p, string name)
    {
        _process = p;
        _name = name;
        // Both streams are read from the start; a child that fills an unread pipe would block and
        // never exit.
        _stdout = p.StandardOutput.ReadToEndAsync();
        _stderr = p.StandardError.ReadToEndAsync();
    }

    public static ClientProcess Start(string dataDir, params string[] args)
    {
        Assert.True(File.Exists(Dll), $"{Dll} is not built");
        var psi = new ProcessStartInfo("dotnet") { ArgumentList = { Dll }, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Added one by one, so paths with spaces need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["PATRULHA_DATA_DIR"] = dataDir;
        return new ClientProcess(Process.Start(psi)!, string.Join(' ', args));
    }

    public bool HasExited => _process.HasExited;
    public int Id => _process.Id;
    public int ExitCode => _process.ExitCode;

    public void Wait(int seconds = 180)
    {
        if (_process.WaitForExit(TimeSpan.FromSeconds(seconds))) { _process.WaitForExit(); return; }
        // Killed before Report is called, because Report includes the output only once the process
        // has ended.
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        Assert.Fail($"{_name} did not finish within {seconds} s\n{Report()}");
    }

    /// <summary>The command, exit code and everything it wrote (once it has ended; only the command before).</summary>
    public string Report() => _process.HasExited
        ? $"--- {_name}: exit {_process.ExitCode}\n{_stdout.Result}{_stderr.Result}"
        : $"--- {_name}: still running";

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
