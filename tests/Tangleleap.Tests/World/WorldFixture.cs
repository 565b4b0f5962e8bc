/*
 * Supplies the world tests with maps, a loader and a camera without using the game's real art. Map
 * turns short text specs into Tiled XML and has the ordinary reader parse it, so tests exercise
 * the same path as a map file. Loader builds a MapLoader whose templates create simple trigger
 * boxes, which Made can then find by name among the loader's children.
 */
using System.Numerics;
using System.Text;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tiled;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>Small maps written inline and a loader whose templates are plain named boxes.</summary>
internal static class WorldFixture
{
    /// <summary>
    /// The maps are read from the source tree, two levels beside the resources folder: the parent
    /// of that folder is taken as the root of the repository.
    /// </summary>
    public static string MapsFolder { get; } = Path.Combine(Path.GetDirectoryName(TestGame.ResourcesRoot)!, "tests", "Tangleleap.Tests", "World", "Maps");

    /// <summary>
    /// A map of <paramref name="width"/> × 26 tiles with the given object layers. Objects are written as
    /// "x,y[,w,h][;1=value][;2=value]" in tiles.
    /// </summary>
    public static TmxMap Map(int width, params (string Layer, string[] Objects)[] layers)
    {
        var sb = new StringBuilder();
        sb.Append($"<map version=\"1.10\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"{width}\" height=\"26\" tilewidth=\"32\" tileheight=\"32\" infinite=\"0\">");
        int id = 1, lid = 1;
        foreach (var (layer, objects) in layers)
        {
            sb.Append($"<objectgroup id=\"{lid++}\" name=\"{layer}\">");
            foreach (var spec in objects)
            {
                // For example "3,4,2,1;1=5" becomes an object at pixel 96,128 of size 64 × 32 with
                // the property "1" set to "5". Names and values go into the XML as they are, so a
                // spec must not contain characters that XML reserves.
                var parts = spec.Split(';');
                var xywh = parts[0].Split(',').Select(float.Parse).ToArray();
                // Width and height are optional one after the other, each defaulting to one tile.
                float w = xywh.Length > 2 ? xywh[2] : 1, h = xywh.Length > 3 ? xywh[3] : 1;
                sb.Append($"<object id=\"{id++}\" x=\"{xywh[0] * 32}\" y=\"{xywh[1] * 32}\" width=\"{w * 32}\" height=\"{h * 32}\">");
                if (parts.Length > 1)
                {
                    sb.Append("<properties>");
                    foreach (var p in parts.Skip(1))
                    {
                        // Splits at the first equals sign only, so a value may contain further
                        // ones.
                        var kv = p.Split('=', 2);
                        sb.Append($"<property name=\"{kv[0]}\" value=\"{kv[1]}\"/>");
                    }
                    sb.Append("</properties>");
                }
                sb.Append("</object>");
            }
            sb.Append("</objectgroup>");
        }
        sb.Append("</map>");
        return TmxReader.ReadText(sb.ToString(), "test.tmx");
    }

    /// <summary>A loader object with every template set to a named box (enemies get an enemy base) and a camera boundary.</summary>
    public static MapLoader Loader(Engine engine)
    {
        var rig = new GameObject("Rig");
        // This camera exists only to carry the rig, and must not become the main one that
        // MainCamera provides.
        rig.AddComponent<Camera>().IsMain = false;
        var bounds = rig.AddComponent<Tangleleap.Platform.CameraRig.CameraRig>();
        var go = new GameObject("MapLoader");
        var loader = go.AddComponent<MapLoader>();
        loader.cameraBounds = bounds;
        // Fills the public template fields by reflection, so a template added to MapLoader gets a
        // box without a change here.
        foreach (var f in typeof(MapLoader).GetFields().Where(f => f.FieldType == typeof(Template)))
        {
            var name = f.Name.Replace("Template", "");
            // The list names what is not an enemy. A new template that is neither listed nor ends
            // in "Platform" gets an enemy base, so other kinds of object have to be added to it.
            bool isEnemy = name is not ("physics" or "enemyObstacle" or "trap" or "coin" or "bonusBlock" or "hiddenBlock"
                or "destroyBlock" or "destroyBlockNight" or "standBlock" or "trampoline" or "checkpoint" or "bonusEnter"
                or "bonusExit" or "bonusCloudsExit" or "levelFinish" or "player") && !name.EndsWith("Platform");
            f.SetValue(loader, new Template(name, () => Box(name, isEnemy)));
        }
        // The assignments from here on replace boxes that the loop has just set, for objects that
        // need a real component. They have to stay after the loop, which would otherwise overwrite
        // them.
        loader.horizontalPlatformTemplate = new Template("horizontalPlatform", () =>
        {
            var p = Box("horizontalPlatform", false);
            p.AddComponent<MovingPlatformHorizontal>();
            return p;
        });
        loader.destroyBlockTemplate = new Template("destroyBlock", () => { var b = Box("destroyBlock", false); b.AddComponent<DestroyBlock>(); return b; });
        loader.destroyBlockNightTemplate = new Template("destroyBlockNight", () => { var b = Box("destroyBlockNight", false); b.AddComponent<DestroyBlock>(); return b; });
        loader.bonusBlockTemplate = new Template("bonusBlock", () => { var b = Box("bonusBlock", false); b.AddComponent<Block_Bonus>().type = Tangleleap.Foundation.Enums.BonusType.Mushroom; return b; });
        return loader;
    }

    /// <summary>
    /// The collider is a trigger, so boxes placed close together do not push one another. Enemies
    /// get a vertical adjustment of 0.25, a value tests can recognise in the final position.
    /// </summary>
    private static GameObject Box(string name, bool enemy)
    {
        var go = new GameObject(name);
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        if (enemy) go.AddComponent<EnemyControllerBase>().adjustYPos = 0.25f;
        return go;
    }

    /// <summary>The objects the loader made with the given name.</summary>
    public static List<GameObject> Made(MapLoader loader, string name) =>
        loader.Transform.Children.Select(c => c.GameObject).Where(g => g.Name == name && g.IsAlive).ToList();

    /// <summary>
    /// The size is half the height of the view, so the default of 12 shows 24 units, from -12 to
    /// 12. The camera stands at z -10, in front of objects at z 0.
    /// </summary>
    public static Camera MainCamera(float x, float size = 12f)
    {
        var go = new GameObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;
        go.Transform.Position = new Vector3(x, 0, -10);
        return cam;
    }
}
