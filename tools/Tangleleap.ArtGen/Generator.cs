/*
 * Builds the whole art set and compares one copy of it with another. All collects the sheets,
 * checks their sprite names, then writes sheets, player poses, tiles and backgrounds under the
 * given folder. Compare takes two such folders and returns how many files differ or exist on one
 * side, so 0 means a match.
 */
namespace Tangleleap.ArtGen;

public static class Generator
{
    /// <summary>The generated folders; --check compares exactly these.</summary>
    public static readonly string[] Dirs = ["Sprites", "Tilesets", "Backgrounds"];

    public static List<Sheet> Sheets() =>
    [
        Player.Sheet(), Enemies.Sheet(), Bosses.Sheet(), Items.Sheet(), Props.Sheet(), Ui.Sheet(), Signs.Sheet(),
    ];

    public static void All(string resources)
    {
        var sheets = Sheets();
        var names = new HashSet<string>();
        // One set spans all sheets and is filled before any file is written, so a repeated name
        // leaves the folder untouched.
        foreach (var s in sheets)
            foreach (var sp in s.Sprites)
                if (!names.Add(sp.Name)) throw new InvalidOperationException($"sprite name {sp.Name} is used twice");
        var spr = Path.Combine(resources, "Sprites");
        Directory.CreateDirectory(spr);
        foreach (var s in sheets) s.Write(spr);
        File.WriteAllText(Path.Combine(spr, "player_poses.json"), Player.PosesJson());
        Tiles.Write(resources);
        Backgrounds.Write(resources);
    }

    public static int Compare(string fresh, string committed)
    {
        int bad = 0;
        foreach (var d in Dirs)
        {
            var a = Path.Combine(fresh, d);
            var b = Path.Combine(committed, d);
            // A missing folder counts as empty, so the other side's files are reported one by one.
            var fa = Directory.Exists(a) ? Directory.GetFiles(a).Select(Path.GetFileName).ToHashSet() : [];
            var fb = Directory.Exists(b) ? Directory.GetFiles(b).Select(Path.GetFileName).ToHashSet() : [];
            foreach (var f in fa.Union(fb).Order())
            {
                if (!fa.Contains(f) || !fb.Contains(f)) { Console.WriteLine($"{d}/{f}: only in one side"); bad++; continue; }
                if (!File.ReadAllBytes(Path.Combine(a, f!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, f!))))
                { Console.WriteLine($"{d}/{f}: differs"); bad++; }
            }
        }
        return bad;
    }
}
