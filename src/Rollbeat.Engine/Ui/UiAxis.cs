namespace Rollbeat.Engine.Ui;

/// <summary>The direction a scroll view moves or a layout group stacks.</summary>
public enum UiAxis
{
    Vertical,
    Horizontal,
}
