/*
 * Checks that the desktop permission object grants the microphone under both its constant and its
 * plain name, refuses other names, and treats a request as nothing more than a log line.
 */
namespace Patrulha.Engine.Tests.Services;

public sealed class MicrophonePermissionTests
{
    [Theory]
    [InlineData(MicrophonePermission.Microphone, true)]
    [InlineData("Microphone", true)]
    [InlineData("android.permission.CAMERA", false)]
    [InlineData("", false)]
    public void Desktop_grants_the_microphone_only(string name, bool granted)
    {
        Assert.Equal(granted, new MicrophonePermission().HasUserAuthorizedPermission(name));
    }

    [Fact]
    public void Request_is_a_no_op_that_says_so_once()
    {
        using var log = new LogCapture();
        var permission = new MicrophonePermission();
        // A random marker picks out this test's lines, since other tests log in parallel.
        string marker = "marker-" + Guid.NewGuid().ToString("N");
        permission.RequestUserPermission(marker);
        permission.RequestUserPermission(marker);
        Assert.Single(log.Lines, l => l.Text.Contains(marker, StringComparison.Ordinal));
    }
}
