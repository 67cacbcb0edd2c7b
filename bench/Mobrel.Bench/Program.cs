// Placeholder entry point; the real one comes with this project's feature.
System.Console.WriteLine("not built yet");
