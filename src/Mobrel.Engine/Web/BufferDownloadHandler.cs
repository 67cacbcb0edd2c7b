namespace Mobrel.Engine.Web;

/// <summary>Keeps the body as bytes (<see cref="DownloadHandler.Data"/>) and as text (<see cref="DownloadHandler.Text"/>); an error page's body too.</summary>
public sealed class BufferDownloadHandler : DownloadHandler
{
}
