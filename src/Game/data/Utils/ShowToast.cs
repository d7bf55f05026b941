namespace Dravik;

/// <summary>Short platform messages: shown as the window's toast for about two seconds.</summary>
public class ShowToast
{
    /// <summary>The message last shown.</summary>
    public string? toastString;

    public void ShowMsg(string msg)
    {
        toastString = msg;
        GameEngine.Current.Service<ToastService>().Show(msg);
    }
}
