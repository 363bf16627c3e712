Console.WriteLine("usage: dotnet run --project bench/Zorbrawl.Bench -c Release -- headless|windowed|all");
