Console.WriteLine("Tovrin: not built yet.");
