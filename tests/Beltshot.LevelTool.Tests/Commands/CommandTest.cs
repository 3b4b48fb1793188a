using Beltshot.LevelTool.Commands;

namespace Beltshot.LevelTool.Tests.Commands;

/// <summary>What the command tests share: two small level files and a way to run a command and read what it wrote.</summary>
public abstract class CommandTest
{
    // A 3 x 3 board of red and green that the bot clears in a few clicks.
    private protected const string Winnable = """
        {"width":3,"height":3,"ColumnLimit":2,
         "cells":[{"row":0,"col":0,"color":"#E8334AFF"},{"row":0,"col":1,"color":"#E8334AFF"},{"row":0,"col":2,"color":"#E8334AFF"},
                  {"row":1,"col":1,"color":"#4CAF50FF"},{"row":2,"col":1,"color":"#4CAF50FF"}],
         "followers":[{"index":0,"color":"#E8334AFF","num":3},{"index":1,"color":"#4CAF50FF","num":2}]}
        """;

    // The game would build no board from it and count the level won at once.
    private protected const string NoCubes = """{"width":3,"height":3,"ColumnLimit":2,"cells":[],"followers":[]}""";

    private protected static (int Code, string Output) Run(Func<IReadOnlyList<string>, TextWriter, TextWriter, int> command, params string[] args)
    {
        var output = new StringWriter();
        int code = command(args, output, output);
        return (code, output.ToString().Replace('\\', '/'));
    }
}
