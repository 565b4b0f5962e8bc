// The game assembly; code lives in the subsystem folders.
namespace Tangleleap; internal static class GameAssembly { }
