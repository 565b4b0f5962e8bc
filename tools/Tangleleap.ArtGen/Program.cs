using Tangleleap.ArtGen;

// Usage: ArtGen <resources dir>            regenerate every picture
//        ArtGen --check <resources dir>    regenerate into a temp dir and compare, exit 1 on any difference
//        ArtGen contact <out.png>          one labelled review sheet of every sprite and tile
//        ArtGen scene <out.png> <world>    a level-like review picture of world 1–4
//        ArtGen poses <out.png>            every pose frame of every skin, normal and powered, at art and in-game size
if (args.Length == 2 && args[0] == "contact")
{
    Contact.Write(args[1]);
    return 0;
}
if (args.Length == 2 && args[0] == "poses")
{
    Player.WritePoseSheet(args[1]);
    return 0;
}
if (args.Length == 3 && args[0] == "scene")
{
    Scene.Write(args[1], int.Parse(args[2]) - 1);
    return 0;
}
if (args.Length == 2 && args[0] == "--check")
{
    var tmp = Path.Combine(Path.GetTempPath(), "artgen-check-" + Environment.ProcessId);
    Generator.All(tmp);
    int bad = Generator.Compare(tmp, args[1]);
    Directory.Delete(tmp, true);
    Console.WriteLine(bad == 0 ? "art is up to date" : $"{bad} file(s) differ; regenerate the art");
    return bad == 0 ? 0 : 1;
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ArtGen <resources dir> | --check <resources dir> | contact <out.png>");
    return 2;
}
Generator.All(args[0]);
return 0;
