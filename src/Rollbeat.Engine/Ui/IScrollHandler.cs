namespace Rollbeat.Engine.Ui;

/// <summary>Takes wheel movement over its object; positive notches scroll up.</summary>
public interface IScrollHandler
{
    void OnScroll(float notches);
}
