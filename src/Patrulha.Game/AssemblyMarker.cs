/*
 * Declares an empty static class that holds no state and runs nothing.
 */
namespace Patrulha.Game;
internal static class AssemblyMarker { }
