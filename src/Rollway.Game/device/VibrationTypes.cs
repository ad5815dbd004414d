using System.Runtime.CompilerServices;
using Rollway.Engine;

namespace com.qev.game;

/// <summary>
/// The selectable tap length of the vibration manager: type 0 to 10, 9 (40 ms) by default, stepped by a debug control.
/// Kept beside the manager until the manager holds the type itself.
/// </summary>
public static class VibrationTypes
{
    public const int DefaultType = 9;
    public const int LastType = 10;

    private static readonly ConditionalWeakTable<VibrationManager, StrongBox<int>> Types = new();

    public static int GetVibrateType(this VibrationManager manager) => Box(manager).Value;

    /// <summary>The next type, wrapping from 10 to 0; logs "vibrate: " and the new type.</summary>
    public static int VibrateTypeNext(this VibrationManager manager)
    {
        var box = Box(manager);
        box.Value = box.Value >= LastType ? 0 : box.Value + 1;
        Log.Info("vibrate: " + box.Value);
        return box.Value;
    }

    private static StrongBox<int> Box(VibrationManager manager) => Types.GetValue(manager, static _ => new StrongBox<int>(DefaultType));
}
