using ProofChild;

// Usage:
//   ProofChild progress <database> <resources> <seed>        writes progress until killed (see ProgressWriter)
//   ProofChild fuzz <target> <seed> <first> <count> <scratch> feeds generated inputs to a reader (see Fuzzer)
//   ProofChild fuzz-dump <target> <seed> <index> <scratch> <out> writes one generated input to a file
//   ProofChild soak <game seconds> <warm-up loops> <first level> plays the levels' routes in a loop (see Soak)
try
{
    switch (args.FirstOrDefault())
    {
        case "progress" when args.Length == 4:
            return ProgressWriter.Run(args[1], args[2], ulong.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        case "fuzz" when args.Length == 6:
            return Fuzzer.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture), args[5]);
        case "fuzz-dump" when args.Length == 6:
            return Fuzzer.Dump(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture), args[4], args[5]);
        case "soak" when args.Length == 4:
            return Soak.Run(double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        default:
            Console.Error.WriteLine("usage: ProofChild progress|fuzz|fuzz-dump|soak ... (see Program.cs)");
            return 2;
    }
}
catch (Exception e)
{
    Console.Out.WriteLine("crash " + e.GetType().FullName + ": " + e.Message.ReplaceLineEndings(" "));
    Console.Out.Flush();
    Console.Error.WriteLine(e);
    return 1;
}
