using Patrulha.Engine;

namespace Plugins.CircularRadioButton;

/// <summary>A colour of four 8-bit channels, as the menus are set up with.</summary>
public readonly record struct ByteColor(byte r, byte g, byte b, byte a = 255)
{
    public Color ToColor() => Color.FromBytes(r, g, b, a);
}
