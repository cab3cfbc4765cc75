/*
 * Holds one empty static class, with no state or behaviour.
 */
namespace Patrulha.Backend;
internal static class AssemblyMarker { }
