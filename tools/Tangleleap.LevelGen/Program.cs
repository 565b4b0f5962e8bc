/*
 * Parses the arguments, settles the repository root, then either writes the level table or
 * generates the maps and routes, never both in one run. Exit code 2 reports a bad argument or no
 * root, 0 success.
 */
using Tangleleap.LevelGen;

// Writes resources/Maps/level1..80.tmx and the route plans of the tests from the world designs.
// Usage: Tangleleap.LevelGen [--root REPO] [--seed N] [--table REPORT_FOLDER OUT.md]
string? root = null, table = null, tableOut = null;
int seed = LevelGenerator.DefaultSeed;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guards check that the values are present, so a trailing "--root" falls through to
        // the unknown-argument error instead of reading past the array.
        case "--root" when i + 1 < args.Length: root = args[++i]; break;
        case "--table" when i + 2 < args.Length: table = args[++i]; tableOut = args[++i]; break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s): seed = s; i++; break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}' (use --root REPO, --seed N, --table REPORT_FOLDER OUT.md)");
            return 2;
    }
}
// An explicit --root wins; otherwise the program's own folder is tried before the working
// directory.
root ??= LevelFiles.FindRepositoryRoot(AppContext.BaseDirectory) ?? LevelFiles.FindRepositoryRoot(Directory.GetCurrentDirectory());
if (root is null)
{
    Console.Error.WriteLine("no repository found (give --root REPO, the folder holding Tangleleap.sln)");
    return 2;
}
if (table is not null)
{
    File.WriteAllText(tableOut!, LevelTable.Write(table, seed));
    Console.WriteLine($"wrote the level table to {tableOut}");
    return 0;
}
int written = LevelFiles.WriteAll(root, seed);
Console.WriteLine($"wrote {written} maps and their routes under {root}");
return 0;
