namespace Tangleleap.ArtGen;

/// <summary>The wooden sign posts that teach the controls in the first level: a board with a light panel for the words.</summary>
public static class Signs
{
    // Six units wide so that a key's name in large letters and a short line of words fit on the panel.
    public const int Width = 192, Height = 96, BoardHeight = 70;

    public static Sheet Sheet()
    {
        var s = new Sheet("signs");
        s.Add("sign_post", Post(), 0.5, 0);
        return s;
    }

    static Canvas Post()
    {
        var c = new Canvas(Width, Height);
        // The post, into the ground under the board.
        c.Box(Width / 2 - 5, BoardHeight - 8, 10, Height - BoardHeight + 8, Pal.Wood, 1);
        c.Line(Width / 2 - 2, BoardHeight, Width / 2 - 2, Height - 2, Pal.Wood.Dark);
        // The board with its frame and the panel the words are written on.
        c.Box(1, 1, Width - 2, BoardHeight - 2, Pal.Wood, 4);
        c.Shaded(Mask.RoundRect(c, 6, 6, Width - 12, BoardHeight - 12, 2), Ramp.Of("#f2dca4"), highlight: false);
        // Nails at the corners and the grain of the frame.
        foreach (var (x, y) in new[] { (3, 3), (Width - 5, 3), (3, BoardHeight - 5), (Width - 5, BoardHeight - 5) })
            c.Rect(x, y, 2, 2, Pal.Steel.Dark);
        c.Line(10, 3, Width - 10, 3, Pal.Wood.Lit);
        c.Line(10, BoardHeight - 4, Width - 10, BoardHeight - 4, Pal.Wood.Dark);
        return c;
    }
}
