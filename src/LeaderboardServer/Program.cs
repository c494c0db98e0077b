Console.WriteLine("Tovrin leaderboard server: not built yet.");
