namespace Salvo.Engine.Input;

/// <summary>Receives each frame's final input record in the input phase, after every input source.</summary>
public interface IInputRecorder
{
    void Record(in InputActions actions);
}
