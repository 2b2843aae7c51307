using Salvo.Engine;
using Salvo.Engine.Input;
using Salvo.Engine.Tweens;

namespace KESTREL;

/// <summary>The interface's hints, naming the keys the player has bound rather than the defaults.</summary>
public static class KeyHints
{
    /// <summary>"Drag, or use WASD, to run. ..." with the first key of each move, or without keys when one is unbound.</summary>
    public static string FirstLevel(InputBindings bindings)
    {
        var keys = new List<string>();
        foreach (var action in new[] { InputAction.MoveUp, InputAction.MoveLeft, InputAction.MoveDown, InputAction.MoveRight })
        {
            if (First(bindings, action) is not { } key) return "Drag to run. Walk over balls to pick them up.";
            keys.Add(key);
        }
        var named = keys.TrueForAll(k => k.Length == 1) ? string.Concat(keys) : string.Join(" ", keys);
        return $"Drag, or use {named}, to run. Walk over balls to pick them up.";
    }

    /// <summary>"Esc or P closes; left and right set a volume" with the bound keys; an unbound closer is left out.</summary>
    public static string Settings(InputBindings bindings)
    {
        var closers = new List<string>();
        if (First(bindings, InputAction.Back) is { } back) closers.Add(back);
        if (First(bindings, InputAction.Pause) is { } pause && !closers.Contains(pause)) closers.Add(pause);
        return closers.Count == 0 ? "Left and right set a volume" : $"{string.Join(" or ", closers)} closes; left and right set a volume";
    }

    private static string? First(InputBindings bindings, InputAction action)
    {
        var keys = bindings.KeysFor(action);
        if (keys.Count == 0) return null;
        return keys[0] switch
        {
            "Escape" => "Esc",
            var key => key,
        };
    }
}
