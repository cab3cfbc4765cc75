/*
 * Declares an empty static class that holds no state or behaviour and cannot be instantiated.
 */
namespace Patrulha.Net;
internal static class AssemblyMarker { }
