/*
 * Turns carousel messages into two numbers on screen. A refresh message sets the total, the empty
 * flag and the index; a moved message changes the index alone and relies on the flag from the last
 * refresh. Init registers both callbacks and OnDestroy removes them.
 */
using System.Globalization;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>Where the carousel stands: the current item's number (from 1; 0 when empty) and the item count.</summary>
public class SC_UI_MetaCarouselIndicator : Behaviour
{
    public Label? CurrentIndexText;
    public Label? TotalText;
    [NonSerialized] public bool IsCarouselEmpty;
    [NonSerialized] private Callback<int, int>? _onRefresh;
    [NonSerialized] private Callback<int, int, SC_I_Carousel?>? _onMoved;

    public void Init()
    {
        // A second call would otherwise register both callbacks again.
        if (_onRefresh != null) return;
        _onRefresh = OnRefreshScrollbar;
        _onMoved = OnCarouselMoved;
        SC_U_Messenger<int, int>.AddListener(SC_U_MessengerEvents.CAROUSEL_REFRESH_SCROLLBAR, _onRefresh);
        SC_U_Messenger<int, int, SC_I_Carousel?>.AddListener(SC_U_MessengerEvents.CAROUSEL_MOVED, _onMoved);
    }

    private void OnRefreshScrollbar(int index, int total)
    {
        if (TotalText != null) TotalText.Text = total.ToString(CultureInfo.InvariantCulture);
        // Set before ShowIndex, which reads it to choose between zero and the position.
        IsCarouselEmpty = total == 0;
        ShowIndex(index);
    }

    private void OnCarouselMoved(int carouselID, int index, SC_I_Carousel? item) => ShowIndex(index);

    private void ShowIndex(int index)
    {
        // Indices count from 0 and the label from 1, so index 2 shows 3; an empty carousel shows 0
        // whatever index came with the message.
        if (CurrentIndexText != null) CurrentIndexText.Text = (IsCarouselEmpty ? 0 : index + 1).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        if (_onRefresh == null) return;
        SC_U_Messenger<int, int>.RemoveListener(SC_U_MessengerEvents.CAROUSEL_REFRESH_SCROLLBAR, _onRefresh);
        SC_U_Messenger<int, int, SC_I_Carousel?>.RemoveListener(SC_U_MessengerEvents.CAROUSEL_MOVED, _onMoved!);
        _onRefresh = null;
        _onMoved = null;
    }
}
