namespace Rollway.Platform.Text;

/// <summary>One face of a font file on disk (the index picks a face inside a .ttc collection).</summary>
public readonly record struct FontFace(string Path, int Index)
{
    public override string ToString() => Index == 0 ? Path : $"{Path}#{Index}";
}
