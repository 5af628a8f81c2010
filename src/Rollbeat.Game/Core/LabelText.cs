using Rollbeat.Engine.Ui;

namespace Rollbeat.Game.Core;

/// <summary>Sets a text widget's text when the scene gave one.</summary>
public static class LabelText
{
    public static void Set(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
