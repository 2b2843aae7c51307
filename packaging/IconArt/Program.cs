/*
 * Writes the icon theme's PNGs under the given folder.
 */
using Raylib_cs;
using Salvo.Engine.Raylib;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Salvo.IconArt HICOLOR_DIR");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
AppIcon.WriteTheme(args[0], "salvo");
// A failed export throws before this.
return 0;
