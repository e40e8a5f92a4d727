using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>One offer of the store on screen: it shows its view model, ticks it every frame and passes taps on.</summary>
public class SC_UI_W_StoreItem : SC_UI_W_Widget
{
    public const float AdvertIconScale = 0.5f;

    public Image? IconImage;
    [NonSerialized] public SC_UI_V_StoreItemViewModel? StoreItemViewModel;

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        base.SetDataContext(viewModel);
        StoreItemViewModel = GetDataContext<SC_UI_V_StoreItemViewModel>();
        if (IconImage == null) return;
        float scale = StoreItemViewModel is SC_UI_V_AdStoreItemViewModel ? AdvertIconScale : 1f;
        IconImage.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    protected override void Update() => StoreItemViewModel?.Update();

    public void OnButtonClicked()
    {
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        StoreItemViewModel?.OnButtonClicked();
    }
}
