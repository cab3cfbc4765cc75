namespace Patrulha.Platform.Character;

/// <summary>The children of a character built by <see cref="CharacterBuilder.Build"/> that code reads by index.</summary>
public static class CharacterLayout
{
    /// <summary>The humanoid, then what only the owner uses (camera rig, on-screen controls), which mirrors drop.</summary>
    public const int Body = 0, LocalPlayer = 1;
}
