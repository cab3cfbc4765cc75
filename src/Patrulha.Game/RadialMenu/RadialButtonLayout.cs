namespace Plugins.CircularRadioButton;

/// <summary>The children of a circular button built by <see cref="RadialMenuBuilder"/>: its label, then (emoji menu) its icon.</summary>
public static class RadialButtonLayout
{
    public const int Text = 0, Icon = 1;
}
