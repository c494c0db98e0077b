Console.WriteLine("Tovrin benchmarks: none yet.");
