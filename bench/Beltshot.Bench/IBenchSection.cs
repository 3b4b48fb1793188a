namespace Beltshot.Bench;

/// <summary>One part of the benchmark: sets up its own scene, measures, and adds its rows to the table.</summary>
internal interface IBenchSection
{
    string Name { get; }

    void Run(ResultTable table);
}
