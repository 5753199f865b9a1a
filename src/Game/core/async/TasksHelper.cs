using VModules.Buttons;

namespace Async;

public static class TasksHelper
{
    /// <summary>Completes once, at the first tap of the button after the call.</summary>
    public static async Task WaitTap(VButtonUI button)
    {
        var token = new AsyncToken();
        void OnTap()
        {
            button.OnTap -= OnTap;
            token.Finish();
        }
        button.OnTap += OnTap;
        await token.Run();
    }
}
