namespace Patrulha.Engine;

/// <summary>The children of a button built by <see cref="Ui.Button"/>.</summary>
public static class ButtonLayout
{
    public const int Label = 0;
}

/// <summary>The children of a toggle built by <see cref="Ui.Toggle"/>: the box (holding the tick), then the label.</summary>
public static class ToggleLayout
{
    public const int Background = 0, Label = 1;
    /// <summary>Under the box.</summary>
    public const int Checkmark = 0;
}

/// <summary>The children of a text field built by <see cref="Ui.InputField"/>; callers may add their own after these.</summary>
public static class InputFieldLayout
{
    public const int Placeholder = 0, Text = 1;
}
