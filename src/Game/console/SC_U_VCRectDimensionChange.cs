using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>Relays size changes of the canvas it sits on (a resize or a turn of the device) to the console window.</summary>
public sealed class SC_U_VCRectDimensionChange : Behaviour, IRectTransformDimensionsChangeHandler
{
    [NonSerialized] public Action? RectDimensionsChanged;

    public void OnRectTransformDimensionsChange() => RectDimensionsChanged?.Invoke();
}
