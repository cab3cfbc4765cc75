namespace Patrulha.Engine;

/// <summary>Runtime permissions. The desktop has no prompt: the microphone is simply available.</summary>
public sealed class MicrophonePermission
{
    /// <summary>The name game code asks for.</summary>
    public const string Microphone = "android.permission.RECORD_AUDIO";

    private bool _requestLogged;

    public bool HasUserAuthorizedPermission(string name) =>
        name == Microphone || string.Equals(name, "microphone", StringComparison.OrdinalIgnoreCase);

    /// <summary>Nothing to ask on the desktop; says so once.</summary>
    public void RequestUserPermission(string name)
    {
        if (_requestLogged) return;
        _requestLogged = true;
        Debug.Log($"Permission '{name}' needs no request on the desktop.");
    }
}
