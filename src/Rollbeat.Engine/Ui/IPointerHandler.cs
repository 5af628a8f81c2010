namespace Rollbeat.Engine.Ui;

/// <summary>Takes the presses that land on its object or on widgets below it.</summary>
public interface IPointerHandler
{
    void OnPointerDown();

    /// <summary>The press ended; <paramref name="inside"/> when it was released over this handler.</summary>
    void OnPointerUp(bool inside);

    /// <summary>The press turned into a drag (or its object went away): no click follows.</summary>
    void OnPointerCancel();
}
