namespace Tangleleap; internal static class Placeholder {}
