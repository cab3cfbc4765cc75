/*
 * Declares an empty static class with no state or behaviour.
 */
namespace Patrulha.Platform;
internal static class AssemblyMarker { }
