/*
 * Times how long each track of a music folder takes to go from source to PCM, and sums the
 * averages into one total. The folder is the first argument or, without one, what FindMusic finds
 * above the current directory.
 */
using Tangleleap.Platform.Audio.Synth;

namespace Tangleleap.Bench;

/// <summary>Start-up cost of the music: rendering each track from its song source.</summary>
public sealed class MusicRenderBenchmark : IBenchmark
{
    public string Name => "music-render";
    public string Description => "render every track of resources/Music (ms per track and in total)";

    public void Run(string[] args)
    {
        string dir = args.Length > 0 ? args[0] : FindMusic();
        var names = new MusicLibrary(dir).Names;
        double total = 0;
        foreach (string n in names)
        {
            // The library is made inside the measured action, so each figure covers constructing
            // it as well as GetPcm for the one track.
            var (us, _) = Measure.Loop(5, () => new MusicLibrary(dir).GetPcm(n), warmup: 1);
            total += us;
            Console.WriteLine($"{n,-12} {us / 1000.0,8:F1} ms");
        }
        Console.WriteLine($"{"all",-12} {total / 1000.0,8:F1} ms");
    }

    private static string FindMusic()
    {
        // Climbs from the current directory to the drive root and takes the nearest match, so the
        // bench can start from any folder below the one that holds resources.
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "resources", "Music"))) return Path.Combine(d.FullName, "resources", "Music");
        throw new DirectoryNotFoundException("resources/Music not found; pass the folder");
    }
}
