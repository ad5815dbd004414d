/*
 * Turns a preset number into a set of camera distance and pitch values through a fixed table;
 * TryGet reports false for an unknown number, so the caller can keep the values it has.
 */
namespace com.qev.game;

/// <summary>The follow camera's distance-and-pitch presets, types 0 to 7.</summary>
public static class CameraPresets
{
    public readonly record struct Preset(float DistanceLevel, float RotationX, float FirstRotationX, float SkinPreviewX, float SkyPreviewX, float TrailPreviewX);

    private static readonly Preset[] Table =
    [
        new(-3.1f, 27.5f, -7.5f, -7.5f, 2.5f, 27.5f),
        new(-3.1f, 30f, -10f, -10f, 0f, 20f),
        new(-2.85f, 27.5f, -7.5f, -7.5f, 2.5f, 27.5f),
        new(-2.85f, 30f, -10f, -10f, 0f, 20f),
        new(-2f, 27.5f, -7.5f, -7.5f, 2.5f, 27.5f),
        new(-2f, 30f, -10f, -10f, 0f, 20f),
        new(-1.25f, 35f, -15f, -15f, -5f, 15f),
        new(-1.25f, 30f, -10f, -10f, 0f, 20f),
    ];

    public static bool TryGet(int type, out Preset preset)
    {
        // The cast to uint turns a negative type into a huge number, so one comparison rejects
        // both -1 and 8.
        if ((uint)type < (uint)Table.Length)
        {
            preset = Table[type];
            return true;
        }

        preset = default;
        return false;
    }
}
