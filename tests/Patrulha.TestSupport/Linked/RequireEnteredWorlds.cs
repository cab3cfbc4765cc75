using System.Runtime.CompilerServices;

namespace Patrulha.TestSupport;

/// <summary>Compiled into every test assembly, so it runs before the first test there.</summary>
internal static class RequireEnteredWorlds
{
    // Several worlds live in one test process: a test that forgot to enter its world must fail, not read another's.
#pragma warning disable CA2255 // a test assembly is the place for it
    [ModuleInitializer]
    internal static void TurnOn() => Patrulha.Engine.World.RequireEntered = true;
#pragma warning restore CA2255
}
