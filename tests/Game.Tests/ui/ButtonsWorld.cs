using Components.Inner;
using Engine.Input;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Game.App.Managers;
using VModules.Buttons;
using VModules.ObjectManager;

namespace Game.Tests.UI;

/// <summary>
/// A loop that reads the input each frame, fresh button statics and the back-key controller, for
/// tests that press buttons and the back key.
/// </summary>
internal sealed class ButtonsWorld : IDisposable
{
    public readonly GameLoop loop = new();
    public readonly BackButtonController controller;

    public ButtonsWorld()
    {
        Input.Reset();
        Application.Reset();
        InstanceLocator.Reset();
        VButtonUI.ResetStatics();
        loop.BeforeFrame += Input.BeginFrame;
        ManagersLocator.Register<BackButtonController>("Managers/BackButtonController");
        controller = ManagersLocator.Get<BackButtonController>();
    }

    /// <summary>One press of the back key: down in one frame, up in the next.</summary>
    public void PressEscape()
    {
        Input.SetKey(KeyCode.Escape, true);
        loop.RunFrames(1);
        Input.SetKey(KeyCode.Escape, false);
        loop.RunFrames(1);
    }

    public void Dispose()
    {
        GameObject.DestroyImmediate(controller.GameObject);
        InstanceLocator.Reset();
        VButtonUI.ResetStatics();
        Input.Reset();
        loop.Dispose();
    }
}
