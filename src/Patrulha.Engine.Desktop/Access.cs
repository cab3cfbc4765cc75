using System.Runtime.CompilerServices;

// The frame-rate benchmark draws its bare loop with the same shader as the renderer.
[assembly: InternalsVisibleTo("Patrulha.Desktop.Bench")]
