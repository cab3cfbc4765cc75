/*
 * Checks that the server's command line turns into the right settings, and that a wrong one is
 * answered in a single line with exit code 2. The tables Good and Bad feed two theories: the first
 * only parses and compares room and backend settings, the second runs the command with its action
 * replaced, so a line that slips through starts nothing. The help test uses the same replacement
 * to see that nothing ran. The last test lets a real operator command write to a temporary
 * database, which is why it has to release pooled SQLite connections before the folder goes.
 */
using System.Net;
using Patrulha.CommandLine;
using Patrulha.Server;

namespace Patrulha.Net.Tests;

public class ServerCommandLineTests
{
    /// <summary>
    /// The settings when no flag is given. Rows change just the fields they are about, so a flag
    /// that disturbs another field makes its row fail.
    /// </summary>
    static readonly RoomServerSettings Room = new();

    public static TheoryData<string, string[], RoomServerSettings, int, string> Good => new()
    {
        // what the row shows, the command line, the room settings and the backend's port and address it gives
        { "no flags: every default", [], Room, 7780, "127.0.0.1" },
        { "where the room server listens", ["--room-address", "127.0.0.1", "--room-port", "0"], Room with { Address = "127.0.0.1", Port = 0 }, 7780, "127.0.0.1" },
        { "the highest port", ["--room-port", "65535"], Room with { Port = 65535 }, 7780, "127.0.0.1" },
        { "limits at their edges", ["--room-max-players", "255", "--room-timeout", "3600", "--room-stream-tick-rate", "1"],
            Room with { MaxPlayersPerRoom = 255, TimeoutSeconds = 3600, StreamTickRate = 1 }, 7780, "127.0.0.1" },
        { "admission and buffers", ["--room-max-per-address", "3", "--room-password-tries", "2", "--room-password-tries-per-room", "7",
                "--room-max-buffered-bytes", "65536", "--room-max-buffered-bytes-per-player", "4096"],
            Room with { MaxConnectionsPerAddress = 3, PasswordTriesPerConnection = 2, PasswordTriesPerRoom = 7, MaxBufferedBytesPerRoom = 65536,
                MaxBufferedBytesPerPlayer = 4096 }, 7780, "127.0.0.1" },
        { "a version to insist on", ["--room-app-version", "1.2.3"], Room with { AppVersion = "1.2.3" }, 7780, "127.0.0.1" },
        { "a value written with =", ["--room-rate=50", "--room-burst=60"], Room with { MessagesPerSecond = 50, MessageBurst = 60 }, 7780, "127.0.0.1" },
        { "the backend on every interface, any port", ["--backend-port", "0", "--backend-address", "0.0.0.0"], Room, 0, "0.0.0.0" },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void A_sound_command_line_gives_its_settings(string row, string[] args, RoomServerSettings room, int backendPort, string backendAddress)
    {
        var line = new ServerCommandLine();
        var parsed = line.Parse(args);
        // A parse error stops the test here with the row's name and the parser's own words, before
        // settings are read from a line that did not parse.
        Assert.True(CommandLineRun.Error(parsed) is null, $"{row}: {CommandLineRun.Error(parsed)}");
        // The flags are laid over fresh settings and the whole value is compared, not just the
        // fields the row names.
        Assert.Equal(room, line.Room.Apply(new RoomServerSettings(), parsed));
        var backend = BackendServerHost.Options(line.Backend, parsed);
        Assert.Equal((backendPort, IPAddress.Parse(backendAddress)), (backend.Port, backend.Address));
        // No row names a database, so the path has to be the host's default whatever else the line
        // says.
        Assert.Equal(BackendServerHost.DefaultDatabasePath(), backend.DatabasePath);
    }

    /// <summary>
    /// The last column is a fragment the answer must contain: mostly the flag's name, but for
    /// operator commands the unknown word or the missing argument. The first row also pins the
    /// range and the quoted value. The room port is tried at -1 and 65536, just outside 0 to 65535,
    /// and the player count at 0 and 256, just outside 1 to 255.
    /// </summary>
    public static TheoryData<string, string[], string> Bad => new()
    {
        // what the row shows, the command line, what the one-line answer must name
        { "a port that is not a number", ["--room-port", "abc"], "--room-port wants a whole number from 0 to 65535, not 'abc'" },
        { "a port past the last", ["--room-port", "65536"], "--room-port" },
        { "a negative port", ["--room-port", "-1"], "--room-port" },
        { "a room for nobody", ["--room-max-players", "0"], "--room-max-players" },
        { "a room too big for the protocol", ["--room-max-players", "256"], "--room-max-players" },
        { "a flag without its value", ["--room-timeout"], "--room-timeout" },
        { "no stream ticks", ["--room-stream-tick-rate", "0"], "--room-stream-tick-rate" },
        { "an address that is none", ["--room-address", "300.1.1.1"], "--room-address" },
        { "an unknown flag", ["--room-colour", "blue"], "--room-colour" },
        { "a backend address that is none", ["--backend-address", "nowhere"], "--backend-address" },
        { "a backend port out of range", ["--backend-port", "70000"], "--backend-port" },
        { "a flag given twice", ["--room-port", "1", "--room-port", "2"], "--room-port" },
        { "an unknown operator command", ["backend", "wipe"], "wipe" },
        { "an operator command short of a value", ["backend", "set-key", "START_DATE"], "VALUE" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public async Task A_bad_command_line_is_answered_in_one_line_with_exit_code_2(string row, string[] args, string named)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var line = new ServerCommandLine(output, error);
        // If a bad line got past the parser, this action would return 0 and the exit code check
        // below would fail.
        line.Command.SetAction((_, _) => Task.FromResult(0));
        int code = await CommandLineRun.RunAsync(line.Command, args, ServerCommandLine.Program, output, error);
        Assert.True(code == 2, $"{row}: exit {code}");
        // Empty pieces are dropped so that the line break ending the answer does not count as a
        // second line.
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Patrulha.Server: ", lines[0]);
        Assert.Contains(named, lines[0]);
        Assert.Empty(output.ToString());
        // The settings' own reader refuses the same lines with the same words.
        if (args[0] != Patrulha.Backend.BackendOperatorCli.Verb) Assert.Contains(named, Assert.Throws<FormatException>(() => new RoomServerSettings().WithFlags(args)).Message);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Help_lists_every_flag_with_its_default_and_range_and_runs_nothing(string flag)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var line = new ServerCommandLine(output, error);
        bool ran = false;
        // Raised only when the command's action runs, which asking for help must prevent.
        line.Command.SetAction((_, _) => { ran = true; return Task.FromResult(0); });
        Assert.Equal(0, await CommandLineRun.RunAsync(line.Command, [flag], ServerCommandLine.Program, output, error));
        Assert.False(ran);
        string help = output.ToString();
        // The names come from the option lists themselves, so an option added to either list is
        // checked here without a change to the test.
        foreach (var option in line.Room.All.Concat(line.Backend.All)) Assert.Contains(option.Name, help);
        Assert.Contains("--room-port <N>", help);
        // Matched with brackets and spacing, so a change in how the help prints a range or a
        // default breaks these checks too.
        Assert.Contains("[0 to 65535] [default: 5055]", help);
        Assert.Contains("[1 to 255] [default: 64]", help);
        Assert.Contains("[default: 7780]", help);
        Assert.Contains("backend", help);
        Assert.Empty(error.ToString());
    }

    [Fact]
    public async Task The_operator_commands_take_the_servers_database_unless_told_another()
    {
        using var folder = new TempFolder("cli");
        try
        {
            var (output, error) = (new StringWriter(), new StringWriter());
            var line = new ServerCommandLine(output, error);
            string db = folder.Sub("other.db");
            // The action is left in place here, so set-key really writes to the file that --db
            // names.
            Assert.Equal(0, await CommandLineRun.RunAsync(line.Command, ["backend", "set-key", "START_DATE", "01/02/2027", "--db", db],
                ServerCommandLine.Program, output, error));
            // Read back through a separate SeasonOperator on the same path, which shows that the
            // value reached the file.
            Assert.Equal("01/02/2027", new Patrulha.Backend.SeasonOperator(db, Patrulha.Game.Content.SeasonKeys.Rules).ReadTitleData()["START_DATE"]);
            // This line is parsed but not run: the default path is read from the option without
            // the command acting on that database.
            Assert.Equal(BackendServerHost.DefaultDatabasePath(), line.Parse(["backend", "open-season"]).GetValue<string>("--db"));
        }
        finally
        {
            // Before the folder goes: pooled connections hold the file.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
    }
}
