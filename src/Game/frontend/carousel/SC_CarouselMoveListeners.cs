namespace HorizonMiner.Game;

/// <summary>
/// A screen's listeners to the carousel's moves ("carousel_start_move" and "carousel_moved"): added once,
/// and removed only when they were added.
/// </summary>
public sealed class SC_CarouselMoveListeners
{
    private Callback<int, SC_I_Carousel?>? _startMove;
    private Callback<int, int, SC_I_Carousel?>? _moved;

    public void Add(Callback<int, SC_I_Carousel?> startMove, Callback<int, int, SC_I_Carousel?> moved)
    {
        if (_moved != null) return;
        _startMove = startMove;
        _moved = moved;
        SC_U_Messenger<int, SC_I_Carousel?>.AddListener(SC_U_MessengerEvents.CAROUSEL_START_MOVE, _startMove);
        SC_U_Messenger<int, int, SC_I_Carousel?>.AddListener(SC_U_MessengerEvents.CAROUSEL_MOVED, _moved);
    }

    public void Remove()
    {
        if (_moved == null) return;
        SC_U_Messenger<int, SC_I_Carousel?>.RemoveListener(SC_U_MessengerEvents.CAROUSEL_START_MOVE, _startMove!);
        SC_U_Messenger<int, int, SC_I_Carousel?>.RemoveListener(SC_U_MessengerEvents.CAROUSEL_MOVED, _moved);
        _startMove = null;
        _moved = null;
    }
}
