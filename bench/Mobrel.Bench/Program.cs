using Mobrel.Bench;

// Benchmarks print their measurements and a ratio against a reference measured in the same run.
//   dotnet run -c Release --project bench/Mobrel.Bench -- [render|jpeg|all]
// The render benchmark needs a display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run ...
var which = args.Length > 0 ? args[0] : "all";
int code = 0;
if (which is "jpeg" or "all") code |= JpegBenchmark.Run();
if (which is "render" or "all") code |= RenderBenchmark.Run();
if (which is not ("jpeg" or "render" or "all"))
{
    Console.Error.WriteLine("Usage: Mobrel.Bench [render|jpeg|all]");
    code = 2;
}
return code;
