using HorizonMiner.Content;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

/// <summary>
/// A console controller as the game places it, with the shipped window template, on the 540 x 960
/// surface. Tests give the tree the commands of chosen host types and drive the window with taps,
/// the wheel and keys, as a developer would.
/// </summary>
public abstract class VCWindowFixture : GameFixture
{
    protected readonly SC_VCController Controller;
    protected readonly SC_UI_VCWindow Window;

    /// <param name="scene">A scene to open as the editor would (it brings its own controller); none: a bare controller.</param>
    protected VCWindowFixture(string? scene = null)
    {
        VCRuns.Log.Clear();
        GameContent.RegisterScenes(World);
        if (scene != null)
        {
            GameContent.BootScene = scene;
            Assert.True(GameContent.Boot(World));
            Host.StepFrames(3);
            Controller = Assert.IsType<SC_VCController>(SC_VCController.Instance);
        }
        else
        {
            Controller = new GameObject(nameof(SC_VCController)).AddComponent<SC_VCController>();
            // The start-up scan lists only the few instance commands of the loaded code, so the list's
            // pool starts with its first ten rows and grows only as a test shows more.
            Controller.Settings!.ShowStaticCommands = false;
            Host.Step();
            Controller.Settings.ShowStaticCommands = true;
        }
        Window = Assert.IsType<SC_UI_VCWindow>(Controller.VCWindow);
    }

    protected SC_SO_VCSettings Settings => Controller.Settings!;

    /// <summary>Lists exactly the commands of these types, at the root.</summary>
    protected void UseCommandsOf(params Type[] hosts)
    {
        Controller.RootNode.Clear();
        Controller.AddCommandsFromTypes(hosts);
        Controller.RootNode.SortRecursive();
        Window.HomeButtonClicked();
        Host.Step();
    }

    protected RectTransform Rect(GameObject go) => (RectTransform)go.Transform;
    protected RectTransform Rect(Component c) => (RectTransform)c.Transform;

    /// <summary>Screen rectangle (pixels, y up) in canvas units of the console's canvas.</summary>
    protected Rect CanvasRect(RectTransform rt)
    {
        var scale = Window.GameObject.GetComponent<Canvas>()!.ScaleFactor;
        var r = rt.WorldRect;
        return new Rect(r.X / scale, r.Y / scale, r.Width / scale, r.Height / scale);
    }

    protected void PointerAt(Vector2 screen, bool down) => Host.Input.SetPointer(0, screen.X, World.App.ScreenHeight - screen.Y, down);

    protected void Tap(RectTransform target)
    {
        Host.Step();
        var c = target.WorldRect.Center;
        PointerAt(c, true);
        Host.Step();
        PointerAt(c, false);
        Host.Step();
    }

    protected void Tap(GameObject target) => Tap(Rect(target));

    protected void Press(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

    protected void OpenWithButton()
    {
        Tap(Window.OpenButton!);
        Assert.True(Window.GetIsOpen());
    }

    /// <summary>The list's shown children in order: rows by their text, "---" for the separator, "[fold]".</summary>
    protected List<string> ListOrder()
    {
        var order = new List<string>();
        foreach (var child in Window.ButtonList!.Transform.ChildList)
        {
            if (!child.GameObject.ActiveSelf) continue;
            if (child.GameObject == Window.CommandSeparator) order.Add("---");
            else if (child.GameObject == Window.ParameterFold?.GameObject) order.Add("[fold]");
            else order.Add(child.GameObject.GetComponent<SC_UI_VCCommandButton>()!.ButtonText!.Text);
        }
        return order;
    }

    protected List<SC_UI_VCCommandButton> Rows() =>
        Window.ButtonList!.Transform.ChildList.Where(c => c.GameObject.ActiveSelf)
            .Select(c => c.GameObject.GetComponent<SC_UI_VCCommandButton>()).OfType<SC_UI_VCCommandButton>().ToList();

    protected SC_UI_VCCommandButton Row(string text) => Assert.Single(Rows(), r => r.ButtonText!.Text == text);

    /// <summary>Scrolls the row into view, then taps it.</summary>
    protected void TapRow(string text)
    {
        var row = Rect(Row(text));
        Reveal(row);
        Tap(row);
    }

    /// <summary>Scrolls a control of the list into view, then taps it.</summary>
    protected void TapInList(RectTransform target)
    {
        Reveal(target);
        Tap(target);
    }

    /// <summary>Scrolls the list with the wheel until the rectangle is wholly inside the list's view.</summary>
    protected void Reveal(RectTransform target)
    {
        var viewport = Rect(Window.ButtonList!).Parent as RectTransform;
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            var v = viewport!.WorldRect;
            var r = target.WorldRect;
            if (r.YMin >= v.YMin - 0.5f && r.YMax <= v.YMax + 0.5f) return;
            var over = v.Center;
            Host.Input.SetPointer(0, over.X, World.App.ScreenHeight - over.Y, false);
            // Wheel down (negative) brings lower rows up.
            Host.Input.AddWheel(r.YMin < v.YMin ? -1f : 1f);
        }
        throw new Xunit.Sdk.XunitException("could not scroll " + target.GameObject.Name + " into view");
    }

    /// <summary>Opens the window, enters the category and unfolds the command by tapping its row.</summary>
    protected SC_UI_VCParameterFold Unfold(string category, string command)
    {
        if (!Window.GetIsOpen()) OpenWithButton();
        if (Window.CurrentCategory?.Category != category)
        {
            Window.HomeButtonClicked();
            Host.Step();
            var categoryRow = Row(category);
            Reveal(Rect(categoryRow));
            Tap(Rect(categoryRow));
        }
        var row = Row(command);
        Reveal(Rect(row));
        Tap(Rect(row));
        var fold = Window.ParameterFold!;
        Assert.True(fold.GameObject.ActiveSelf, command + " did not unfold");
        Host.Step();
        return fold;
    }

    protected SC_UI_VCNumericParameter Numeric(SC_UI_VCParameterFold fold, int row = 0) =>
        Assert.IsAssignableFrom<SC_UI_VCNumericParameter>(fold.ParamItems[row].Item.ParameterComponent);

    /// <summary>Taps a text field, clears it with Backspace, types the text and confirms with Return.</summary>
    protected void TypeInto(InputField field, string text)
    {
        var rt = Rect(field);
        Reveal(rt);
        Tap(rt);
        Assert.True(field.IsFocused);
        int chars = field.Text.Length;
        for (int i = 0; i < chars; i++) Press(Key.Backspace);
        Host.Input.AddText(text);
        Host.Step();
        Press(Key.Return);
    }

    /// <summary>Presses the slider's track at the fraction t of its length.</summary>
    protected void PressSlider(Slider slider, float t)
    {
        var track = (RectTransform)slider.FillRect!.Parent!;
        Reveal((RectTransform)slider.Transform);
        var r = track.WorldRect;
        var point = new Vector2(r.XMin + r.Width * t, r.Center.Y);
        PointerAt(point, true);
        Host.Step();
        PointerAt(point, false);
        Host.Step();
    }

    protected void TapExecute(SC_UI_VCParameterFold fold)
    {
        var button = Rect(fold.ExecuteButton!);
        Reveal(button);
        Tap(button);
    }
}
