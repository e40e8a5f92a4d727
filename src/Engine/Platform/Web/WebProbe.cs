using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Platform.Web;

/// <summary>A plain GET of one address; the operation's result is true when it ended without an error.</summary>
public interface IWebProbe
{
    AsyncOperation<bool> Get(string address);
}

/// <summary>
/// GET with a time-out (a time-out counts as failure). Completes on the main thread on a later frame.
/// Only http and https addresses are requested.
/// </summary>
public sealed class HttpWebProbe : IWebProbe, IDisposable
{
    private readonly HttpClient _client;
    private readonly World _world;

    public HttpWebProbe(World world, TimeSpan timeout)
    {
        _world = world;
        _client = new HttpClient { Timeout = timeout };
    }

    public AsyncOperation<bool> Get(string address)
    {
        var op = new AsyncOperation<bool>();
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("HttpWebProbe: refusing to request '" + address + "' (only http and https).");
            _world.Post(() => op.Complete(false));
            return op;
        }
        _ = Task.Run(async () =>
        {
            bool ok;
            try
            {
                using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                ok = response.IsSuccessStatusCode;
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException)
            {
                ok = false;
            }
            _world.Post(() => op.Complete(ok));
        });
        return op;
    }

    public void Dispose() => _client.Dispose();
}

/// <summary>Answers every probe with a set result on the next frame; for tests and the offline switch.</summary>
public sealed class ScriptedWebProbe : IWebProbe
{
    private readonly World _world;

    public ScriptedWebProbe(World world, bool online)
    {
        _world = world;
        Online = online;
    }

    public bool Online { get; set; }
    public int Requests { get; private set; }

    public AsyncOperation<bool> Get(string address)
    {
        Requests++;
        var op = new AsyncOperation<bool>();
        bool result = Online;
        _world.Post(() => op.Complete(result));
        return op;
    }
}
