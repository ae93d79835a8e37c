using Fletch.Engine.Hosting;

namespace Fletch.Engine.Content;

/// <summary>Advances asynchronous content requests once per frame, after input and before the components' frame hooks.</summary>
internal sealed class ContentRequestSystem : IEngineSystem
{
    private readonly List<ContentRequest> _pending = [];
    private readonly List<ContentRequest> _finished = [];

    public void Add(ContentRequest request) => _pending.Add(request);

    public void OnAfterInput()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var request = _pending[i];
            request.FramesWaited++;
            if (request.FramesWaited >= request.FramesToLoad)
            {
                _pending.RemoveAt(i);
                _finished.Add(request);
            }
            else
            {
                request.Advance();
            }
        }

        // In the order the requests were made; completion handlers may start new requests.
        for (var i = _finished.Count - 1; i >= 0; i--)
        {
            _finished[i].Finish();
        }

        _finished.Clear();
    }
}
