public static class LevelBench { public static int Run(string[] args) { Console.Error.WriteLine("level benchmark not built yet"); return 1; } }
