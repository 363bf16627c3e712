if (args.Length > 0 && args[0] == "skins") { Console.WriteLine(Zorbrawl.Bench.SkinArtBench.Run()); return; }
Console.WriteLine("usage: dotnet run --project bench/Zorbrawl.Bench -c Release -- headless|windowed|all|skins");
