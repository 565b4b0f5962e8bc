/*
 * Reads small object layers written inline and checks the typed model made from them. ReadLayer
 * wraps the objects in a minimal 4 x 4 map, and the two tests then look at property types and at
 * object shapes. Several expectations rest on the 16-pixel tiles of that map.
 */
using System.Numerics;
using Tangleleap.Platform.Tiled;
using static Tangleleap.Platform.Tests.Tiled.TmxTestFiles;

namespace Tangleleap.Platform.Tests.Tiled;

public class TmxObjectTests
{
    /// <summary>
    /// The temporary files are disposed before the caller sees the layer, so the returned objects
    /// must not depend on them. Single also fails the test if the map yields more or fewer than one
    /// object layer.
    /// </summary>
    private static TmxObjectLayer ReadLayer(string objects)
    {
        using var files = new TmxTestFiles();
        var map = files.ReadMap("m.tmx", Map(4, 4, Tileset() + $"""<objectgroup id="2" name="things">{objects}</objectgroup>"""));
        return map.ObjectLayers.Single();
    }

    [Fact]
    public void Properties_of_every_type_read_typed_and_as_text()
    {
        var o = ReadLayer("""
            <object id="1" x="0" y="0">
             <properties>
              <property name="s" value="hello"/>
              <property name="n" type="int" value="-7"/>
              <property name="f" type="float" value="2.5"/>
              <property name="b" type="bool" value="true"/>
              <property name="c" type="color" value="#80ff0000"/>
              <property name="file" type="file" value="../sounds/jump.wav"/>
              <property name="target" type="object" value="12"/>
              <property name="lines">first
            second</property>
              <property name="spawn" type="class" propertytype="Spawn">
               <properties><property name="count" type="int" value="3"/></properties>
              </property>
             </properties>
            </object>
            """).Objects[0];
        var p = o.Properties;

        Assert.Equal("hello", o.GetString("s"));
        // A typed value can also be read as text, so "-7" comes back beside the long -7.
        Assert.Equal((-7L, "-7"), (p.GetInt("n"), p.GetString("n")));
        Assert.Equal(2.5, p.GetFloat("f"));
        Assert.True(p.GetBool("b"));
        // Eight digits are read with alpha first: 80 is the alpha, then ff, 00, 00 for red, green
        // and blue.
        Assert.Equal(new TmxColor(0x80, 0xff, 0, 0), p.GetColor("c"));
        // A file property keeps the path as written; it is not resolved against the map's folder.
        Assert.Equal(("../sounds/jump.wav", TmxPropertyType.File), (p.GetString("file"), p.Find("file")!.Type));
        Assert.Equal(12, p.GetObjectId("target"));
        // Without a value attribute the element's text is the value. The raw string literal strips
        // the common indent before "second", and XML parsing turns a "\r\n" from the source file
        // into "\n", so the result is the same on every platform.
        Assert.Equal("first\nsecond", p.GetString("lines"));
        Assert.Equal("Spawn", p.Find("spawn")!.PropertyType);
        Assert.Equal(3, p.GetClass("spawn").GetInt("count"));
        // Missing names: empty text and the given defaults, never an exception.
        Assert.Equal("", o.GetString("absent"));
        Assert.Equal(5, p.GetInt("absent", 5));
        // A missing class gives an empty set and not null, so chained calls such as
        // GetClass("a").GetInt("b") still work.
        Assert.Equal(0, p.GetClass("absent").Count);
    }

    [Fact]
    public void Every_shape_is_read_with_type_from_type_or_class()
    {
        var objects = ReadLayer("""
            <object id="1" type="box" x="16" y="32" width="32" height="16" rotation="90" visible="0"/>
            <object id="2" class="spot" x="8" y="8"><point/></object>
            <object id="3" x="0" y="0" width="16" height="16"><ellipse/></object>
            <object id="4" x="10" y="20"><polygon points="0,0 16,0 16,-8.5"/></object>
            <object id="5" x="0" y="0"><polyline points="0,0 4,4"/></object>
            <object id="6" x="0" y="0" width="64" height="16"><text wrap="1" color="#ff00ff">Hi there</text></object>
            <object id="7" gid="2147483650" x="0" y="16" width="16" height="16"/>
            """).Objects;

        // The shape follows from the child element or the gid; object 1 has neither and is a
        // rectangle.
        Assert.Equal([TmxObjectShape.Rectangle, TmxObjectShape.Point, TmxObjectShape.Ellipse, TmxObjectShape.Polygon,
            TmxObjectShape.Polyline, TmxObjectShape.Text, TmxObjectShape.Tile], objects.Select(o => o.Shape));
        Assert.Equal(("box", 90f, false), (objects[0].Type, objects[0].Rotation, objects[0].Visible));
        // Pixels over 16 give x 16 / 16 = 1, y 32 / 16 = 2 and a size of 2 x 1. The rotation of 90
        // degrees does not alter this rectangle.
        Assert.Equal(new TmxTileRect(1, 2, 2, 1), objects[0].TileRect);
        Assert.Equal("spot", objects[1].Type);
        // Points stay relative to the object: its position (10, 20) is not added.
        Assert.Equal([Vector2.Zero, new Vector2(16, 0), new Vector2(16, -8.5f)], objects[3].Points);
        Assert.Equal(("Hi there", true), (objects[5].Text!.Content, objects[5].Text!.Wrap));
        // 2147483650 is 0x80000002: the top bit is the horizontal flip, and what remains is tile
        // 2. The number does not fit a signed int, so the id has to be parsed as unsigned.
        Assert.Equal((2u, TileFlip.Horizontal), (objects[6].Gid, objects[6].Flip));
    }
}
