/*
 * Runs the desktop app, turning Ctrl+C into cancellation.
 */
using Mobrel.Desktop.App;

using var cancel = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Without this, Ctrl+C would end the process at once.
    e.Cancel = true;
    cancel.Cancel();
};
return await DesktopApp.RunAsync(args, Console.Out, Console.Error, Console.In, cancel.Token);
