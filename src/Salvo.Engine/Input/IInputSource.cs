namespace Salvo.Engine.Input;

/// <summary>
/// Something that writes the frame's input record after the devices: a bot steering, a replay feeding a
/// recorded run. Sources run in the input phase in the order they were added, before the record is
/// recorded and before anything reads it.
/// </summary>
public interface IInputSource
{
    void WriteActions(Runtime runtime, ActionState actions);
}
