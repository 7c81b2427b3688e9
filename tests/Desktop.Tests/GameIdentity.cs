using System.Runtime.CompilerServices;
using Engine;

namespace Desktop.Tests;

// These tests run the game: its data folder, content variable and recordings are the game's, as in the program.
static class GameIdentity
{
    [ModuleInitializer]
    internal static void AsTheProgram() => Application.Identity = GameInfo.Identity;
}
