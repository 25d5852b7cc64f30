using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>Builds the notice box: its text (up to two lines) over a green OK button. A tap beside the box hides it too.</summary>
public static class MessageBoxLayout
{
    const float BOX_HEIGHT = 300f;
    const float TEXT_TOP = 36f;
    static readonly Vector2 TextSize = new(420f, 130f);
    const float OK_Y = 224f;

    public static GameObject Build(GameObject canvas)
    {
        var root = DialogLayout.Root(canvas, nameof(MessageBox));
        var box = DialogLayout.Box(root, MessageBox.BOX, BOX_HEIGHT);
        UiStyle.Label(box, MessageBox.TEXT, "", UiStyle.Body)
            .Place(UiAlignment.TopCenter, new Vector2(0f, TEXT_TOP), TextSize);
        var ok = UiStyle.Button(box, MessageBox.OK_BUTTON, "OK", UiStyle.GreenButton)
            .Place(UiAlignment.TopCenter, new Vector2(0f, OK_Y - UiStyle.StartButton.Y / 2f), UiStyle.StartButton);
        var messageBox = root.AddComponent<MessageBox>();
        EndScreenLayout.Pressable(ok, messageBox.Hide);
        DialogLayout.OnBackgroundPressed(root, messageBox.Hide);
        return root;
    }
}
