using CounterRush.Desktop.Hosting;

// Usage: IconMaker [FOLDER]   writes counterrush.ico and counterrush.icns (default: src/CounterRush.Desktop/Icon)
var folder = args.Length > 0 ? args[0] : Path.Combine("src", "CounterRush.Desktop", "Icon");
IconFiles.WriteAll(folder);
Console.WriteLine($"wrote {Path.Combine(folder, "counterrush.ico")} and {Path.Combine(folder, "counterrush.icns")}");
