/*
 * An empty internal type in the Patrulha.Engine.Desktop namespace, with no behaviour.
 */
namespace Patrulha.Engine.Desktop;
internal static class AssemblyMarker { }
