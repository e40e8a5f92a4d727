using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Platform.Web;

/// <summary>A plain GET of one address; the request's result is true when it ended without an error.</summary>
public interface IWebProbe
{
    /// <summary>Sends the request (again, once answered); it is answered on a later frame on the main thread.</summary>
    void Send(string address, WebProbeRequest request);
}

public static class WebProbes
{
    /// <summary>A GET with a request of its own.</summary>
    public static WebProbeRequest Get(this IWebProbe probe, string address)
    {
        var request = new WebProbeRequest();
        probe.Send(address, request);
        return request;
    }
}

/// <summary>
/// One probe's answer. Its sender may send it again once it is answered, so a probe made every minute
/// allocates nothing; sending it again drops any answer still due to the sending before.
/// </summary>
public sealed class WebProbeRequest : IAsyncOperation
{
    private int _sending;

    public bool IsDone { get; private set; }
    public bool Result { get; private set; }
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Marks the request sent (pending, without a result); the number its answer must carry.</summary>
    public int Begin()
    {
        IsDone = false;
        Result = false;
        return ++_sending;
    }

    /// <summary>The answer to sending <paramref name="sending"/>; ignored when the request was sent again since.</summary>
    public void Answer(int sending, bool result)
    {
        if (sending != _sending || IsDone) return;
        Result = result;
        IsDone = true;
    }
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

    public void Send(string address, WebProbeRequest request)
    {
        int sending = request.Begin();
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("HttpWebProbe: refusing to request '" + address + "' (only http and https).");
            _world.Post(() => request.Answer(sending, false));
            return;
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
            _world.Post(() => request.Answer(sending, ok));
        });
    }

    public void Dispose() => _client.Dispose();
}

/// <summary>
/// Answers every probe on the next frame with the result set when it was sent, without allocating; for
/// tests and the offline switch.
/// </summary>
public sealed class ScriptedWebProbe : IWebProbe
{
    private readonly World _world;
    private readonly List<(WebProbeRequest Request, int Sending, bool Result)> _due = new();
    private readonly Action _answer;

    public ScriptedWebProbe(World world, bool online)
    {
        _world = world;
        Online = online;
        _answer = AnswerDue;
    }

    public bool Online { get; set; }
    public int Requests { get; private set; }

    public void Send(string address, WebProbeRequest request)
    {
        Requests++;
        _due.Add((request, request.Begin(), Online));
        if (_due.Count == 1) _world.Post(_answer);
    }

    private void AnswerDue()
    {
        for (int i = 0; i < _due.Count; i++) _due[i].Request.Answer(_due[i].Sending, _due[i].Result);
        _due.Clear();
    }
}
