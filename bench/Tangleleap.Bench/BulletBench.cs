using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;

namespace Tangleleap.Bench;

/// <summary>
/// Bullets in flight: the powered character stands at the start of a level (default the first level's map) and
/// throws a bullet every 0.6 s, so two or three fly, bounce and burst at any time. Reports the bytes allocated per
/// frame once the bullet pool is filled, beside the same stretch of standing still without shooting.
/// </summary>
/// <remarks>Arguments: [map file relative to resources/] [frames measured, default 1000].</remarks>
public sealed class BulletBench : IBenchmark
{
    public string Name => "bullets";
    public string Description => "the powered character firing every 0.6 s: bytes per frame with bullets flying, against standing still";

    public void Run(string[] args)
    {
        string map = args.Length > 0 ? args[0] : "Maps/level1.tmx";
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 1000;
        Console.WriteLine($"map {map}, {frames} frames of one physics step each");
        Console.WriteLine($"standing still: {Bytes(map, frames, shoot: false, out _):F1} bytes per frame");
        double shooting = Bytes(map, frames, shoot: true, out int thrown);
        Console.WriteLine($"firing every 0.6 s: {shooting:F1} bytes per frame, {thrown} bullets thrown in the window");
    }

    private static double Bytes(string map, int frames, bool shoot, out int thrown)
    {
        using var engine = LevelRun.MakeLevel(map);
        for (int i = 0; i < 300 && GameManager.Instance.gameMenusController is { PlayStarted: false }; i++)
        {
            if (GameManager.Instance.gameMenusController is { } menus && GameMenusController.IsShown(menus.BoostingGUI))
                menus.BoostingGUI!.GetComponent<PanelBoost2Controller>()?.OnClickStart();
            engine.Tick(LevelRun.Step);
        }
        var player = GameManager.Instance.playerController!;
        player.isProtected = true;
        player.setCanShot(true);
        int frame = 0, shots = 0;
        long shotFrameBytes = 0, flightFrameBytes = 0;
        void Frame()
        {
            player.isProtected = true;
            float coolDown = player.ShotCoolDown;
            engine.Input.SetKey(Key.Z, shoot && frame % 30 == 0);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            engine.Tick(LevelRun.Step);
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (player.ShotCoolDown > coolDown) { shots++; shotFrameBytes += b; } else flightFrameBytes += b;
            frame++;
        }
        // Warm-up: the pool fills with as many bullets as fly at once, the JIT settles.
        for (int i = 0; i < 300; i++) Frame();
        int before = shots, framesBefore = frame;
        shotFrameBytes = flightFrameBytes = 0;
        GC.Collect();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        thrown = shots - before;
        if (shoot)
            Console.WriteLine($"  frames with a shot: {shotFrameBytes / Math.Max(1, thrown)} B each; others: {flightFrameBytes / (double)Math.Max(1, frame - framesBefore - thrown):F1} B each");
        return bytes / (double)frames;
    }
}
