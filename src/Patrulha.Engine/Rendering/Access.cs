using System.Runtime.CompilerServices;

// The desktop host reads the render state that game code must not touch.
[assembly: InternalsVisibleTo("Patrulha.Engine.Desktop")]
