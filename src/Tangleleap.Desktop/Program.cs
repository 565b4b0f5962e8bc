System.Console.WriteLine("Tangleleap");
