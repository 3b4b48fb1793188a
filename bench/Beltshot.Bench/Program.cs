using System.Runtime.InteropServices;
using Beltshot.Bench;

// Each section measures one thing and adds rows; add a section by adding a class to this list.
IBenchSection[] sections =
[
    new RaycastSection(),
    new FrameSection(),
    new LevelBuildSection(),
    new PlayFrameSection(),
    new InterfaceSection(),
    new GameInterfaceSection(),
];

#if DEBUG
Console.WriteLine("Warning: a Debug build; run with -c Release for figures worth comparing.");
#endif
Console.WriteLine($"Beltshot bench on {RuntimeInformation.FrameworkDescription}, {RuntimeInformation.OSDescription}, "
    + $"{Environment.ProcessorCount} logical processors");
Console.WriteLine();

var table = new ResultTable();
foreach (IBenchSection section in sections)
{
    Console.Error.WriteLine($"running: {section.Name}");
    section.Run(table);
}
table.Print(Console.Out);
