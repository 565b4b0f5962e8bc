using System.Globalization;
using System.Text;

namespace Tangleleap.LevelGen;

/// <summary>
/// A map being built: two tile layers ("background" for scenery behind everything, "ground" for what the character
/// stands on) and the object layers of the map vocabulary, written as a standard TMX file with the external tile set.
/// Coordinates are in tiles, y growing down from the map's top; rectangles are placed by their top-left corner.
/// </summary>
public sealed class TmxBuilder
{
    public const int Height = 26;
    public const int TilePixels = 32;

    public TmxBuilder(int width, string tileset = "../Tilesets/tiles.tsx")
    {
        Width = width;
        Tileset = tileset;
        Ground = new int[Height, width];
        Back = new int[Height, width];
        WrittenWidth = width;
    }

    public int Width { get; }
    /// <summary>The width written out (the map is made wide enough first and cut to what was used).</summary>
    public int WrittenWidth { get; set; }
    public string Tileset { get; }
    public int[,] Ground { get; }
    public int[,] Back { get; }

    private readonly List<(string Layer, List<MapObject> Objects)> _layers = new();
    private int _nextId = 1;

    public sealed record MapObject(int Id, double X, double Y, double W, double H, string? One, string? Two);

    /// <summary>Adds an object to a layer (the layer is made on first use; layers keep the order they were first used in).</summary>
    public void Obj(string layer, double x, double y, double w = 1, double h = 1, string? one = null, string? two = null)
    {
        var list = _layers.FirstOrDefault(l => l.Layer == layer).Objects;
        if (list is null)
        {
            list = new List<MapObject>();
            _layers.Add((layer, list));
        }
        list.Add(new MapObject(_nextId++, x, y, w, h, one, two));
    }

    public IReadOnlyList<MapObject> Objects(string layer) =>
        _layers.FirstOrDefault(l => l.Layer == layer).Objects ?? (IReadOnlyList<MapObject>)Array.Empty<MapObject>();

    public IEnumerable<string> LayerNames => _layers.Select(l => l.Layer);

    public void SetGround(int x, int row, int gid)
    {
        if (x >= 0 && x < Width && row >= 0 && row < Height) Ground[row, x] = gid;
    }

    public void SetBack(int x, int row, int gid)
    {
        if (x >= 0 && x < Width && row >= 0 && row < Height) Back[row, x] = gid;
    }

    private static string N(double v) => (v * TilePixels).ToString("0.##", CultureInfo.InvariantCulture);

    public string Write()
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append($"<map version=\"1.10\" tiledversion=\"1.10.2\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"{WrittenWidth}\" height=\"{Height}\" tilewidth=\"{TilePixels}\" tileheight=\"{TilePixels}\" infinite=\"0\" nextlayerid=\"{3 + _layers.Count}\" nextobjectid=\"{_nextId}\">\n");
        sb.Append($" <tileset firstgid=\"1\" source=\"{Tileset}\"/>\n");
        int lid = 1;
        foreach (var (name, grid) in new[] { ("background", Back), ("ground", Ground) })
        {
            sb.Append($" <layer id=\"{lid++}\" name=\"{name}\" width=\"{WrittenWidth}\" height=\"{Height}\">\n");
            sb.Append("  <data encoding=\"csv\">\n");
            for (int r = 0; r < Height; r++)
            {
                for (int x = 0; x < WrittenWidth; x++)
                {
                    sb.Append(grid[r, x].ToString(CultureInfo.InvariantCulture));
                    if (x < WrittenWidth - 1 || r < Height - 1) sb.Append(',');
                }
                sb.Append('\n');
            }
            sb.Append("  </data>\n");
            sb.Append(" </layer>\n");
        }
        foreach (var (name, objects) in _layers)
        {
            sb.Append($" <objectgroup id=\"{lid++}\" name=\"{name}\">\n");
            foreach (var o in objects)
            {
                sb.Append($"  <object id=\"{o.Id}\" x=\"{N(o.X)}\" y=\"{N(o.Y)}\" width=\"{N(o.W)}\" height=\"{N(o.H)}\"");
                if (o.One is null && o.Two is null)
                {
                    sb.Append("/>\n");
                    continue;
                }
                sb.Append(">\n   <properties>\n");
                if (o.One is not null) sb.Append($"    <property name=\"1\" value=\"{o.One}\"/>\n");
                if (o.Two is not null) sb.Append($"    <property name=\"2\" value=\"{o.Two}\"/>\n");
                sb.Append("   </properties>\n  </object>\n");
            }
            sb.Append(" </objectgroup>\n");
        }
        sb.Append("</map>\n");
        return sb.ToString();
    }
}
