using Tessamoor.Contracts;
using Tessamoor.IconRender;

// Writes the icon files the packages carry, from the content's SVG:
//   iconrender SVG OUTPUT     OUTPUT/hicolor/NxN/apps/tessamoor.png for each size, and OUTPUT/tessamoor.ico
if (args.Length != 2)
{
    Console.Error.WriteLine("iconrender SVG OUTPUT");
    return (int)ExitCode.BadOptions;
}

var svg = File.ReadAllBytes(args[0]);
var output = args[1];
foreach (var side in IconSet.HicolorSides)
{
    var folder = Path.Combine(output, "hicolor", $"{side}x{side}", "apps");
    Directory.CreateDirectory(folder);
    File.WriteAllBytes(Path.Combine(folder, "tessamoor.png"), IconSet.Png(svg, side));
}

File.WriteAllBytes(Path.Combine(output, "tessamoor.ico"), IconSet.Ico(svg));
Console.WriteLine(output);
return (int)ExitCode.Done;
