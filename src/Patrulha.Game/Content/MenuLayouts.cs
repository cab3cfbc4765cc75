using Patrulha.Engine;

namespace Patrulha.Game.Content;

// The child positions of the menu's pieces that the controller reads by index, built by MenuSceneBuilder.

/// <summary>A room entry of the lobby list: the shown name, the player count, the lock mark.</summary>
public static class RoomEntryLayout
{
    public const int Name = 0, Players = 1, LockMark = 2;
}

/// <summary>The side screen holds the two side buttons; each button holds its label, its emblem and the marker shown while the side is closed.</summary>
public static class TeamSelectionLayout
{
    public const int Police = 0, Thieves = 1;
    /// <summary>Under a side button.</summary>
    public const int Label = 0, Emblem = 1, ClosedMarker = 2;
}

/// <summary>The locked room's password field: the field's own placeholder and text, the padlock, then the message label.</summary>
public static class PasswordFieldLayout
{
    public const int Padlock = InputFieldLayout.Text + 1, Message = Padlock + 1;
}

/// <summary>The menu's rank badge: an image with its level label.</summary>
public static class RankBadgeLayout
{
    public const int Level = 0;
}

/// <summary>The notice of a player entering or leaving (and of a collected item): its text, with the icon below it.</summary>
public static class EnterExitNoticeLayout
{
    public const int Info = 0;
}
