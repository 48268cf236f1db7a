/*
 * Builds a level-like JSON template in memory, then times loading it and copying the loaded tree.
 * Two further runs, JsonDocument alone and bare node creation alone, show how much of the load
 * belongs to each. The optional second argument picks which fields the components carry, so the
 * cost of one kind of field can be found by comparing runs. The host is created only for the
 * instantiation part; parsing is measured before it exists.
 */
using System.Text;
using Vortana.Engine;
using Vortana.Engine.Assets;

namespace Vortana.Bench;

/// <summary>
/// The component the generated JSON names by type; its public fields give the loader a number, a
/// node reference, a component reference and a list to fill.
/// </summary>
public sealed class BenchMover : Component
{
    public float speed;
    public Node? target;
    public BenchMover? next;
    public List<System.Numerics.Vector3> path = new();
}

/// <summary>Reading a level-sized template from JSON, and instantiating it.</summary>
public sealed class TemplateBench : IBench
{
    public string Name => "templates";
    public string Description => "parse a 200-node level template; instantiate it (args: nodes)";

    /// <summary>
    /// Any variant not listed, including the default "full", gets all four fields. The next
    /// references form a ring: with 200 nodes, N199 points to N0, so references run both forward
    /// and backward in the document.
    /// </summary>
    static string Fields(int i, int nodes, string v) => v switch
    {
        "none" => "",
        "speed" => "\"speed\": 1.5",
        "target" => $"\"target\": {{ \"ref\": \"N{i}/Hand\" }}",
        "next" => $"\"next\": {{ \"ref\": \"N{(i + 1) % nodes}\" }}",
        "path" => "\"path\": [[0,0,0],[1,2,3]]",
        _ => $"\"speed\": 1.5, \"target\": {{ \"ref\": \"N{i}/Hand\" }}, \"next\": {{ \"ref\": \"N{(i + 1) % nodes}\" }}, \"path\": [[0,0,0],[1,2,3]]",
    };

    public void Run(string[] args)
    {
        int nodes = args.Length > 0 ? int.Parse(args[0]) : 200;
        string variant = args.Length > 1 ? args[1] : "full";
        var sb = new StringBuilder("{ \"children\": [");
        for (int i = 0; i < nodes; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append($$"""
                { "name": "N{{i}}", "position": [{{i}}, 0, 0], "rotation": [0, {{i % 360}}, 0], "layer": "Enemy",
                  "components": [ { "type": "BenchMover", "fields": { {{Fields(i, nodes, variant)}} } } ],
                  "children": [ { "name": "Hand" } ] }
                """);
        }
        sb.Append("] }");
        var json = sb.ToString();
        var db = new AssetDatabase();
        TemplateLoader.Register(db);
        for (int i = 0; i < 20; i++) TemplateLoader.Parse(db, json, "bench.prefab.json", "Bench");
        int n = 200;
        var (s, bytes) = Measure.Run(n, () => TemplateLoader.Parse(db, json, "bench.prefab.json", "Bench"));
        // Each N node has one Hand child, hence nodes * 2; the root is not counted.
        Console.WriteLine($"parse   {nodes * 2} nodes, {nodes} components, {json.Length / 1024} KiB: {s / n * 1e3:0.00} ms, {bytes / n / 1024} KiB allocated per load");

        var (s3, b3) = Measure.Run(n, () => System.Text.Json.JsonDocument.Parse(json).Dispose());
        Console.WriteLine($"  of which JsonDocument: {s3 / n * 1e3:0.00} ms, {b3 / n / 1024} KiB");
        // Repeats the tree's shape, a root with N and Hand pairs, without JSON, positions, layers
        // or field values, so the rest of the parse time is the loader's own work.
        var (s4, b4) = Measure.Run(n, () => { var r = Node.CreatePrototype("r"); for (int i = 0; i < nodes; i++) { var c = Node.CreatePrototype("N"); c.SetParent(r, false); c.AddComponent(typeof(BenchMover)); Node.CreatePrototype("Hand").SetParent(c, false); } });
        Console.WriteLine($"  of which the bare nodes and components: {s4 / n * 1e3:0.00} ms, {b4 / n / 1024} KiB");
        var t = TemplateLoader.Parse(db, json, "bench.prefab.json", "Bench");
        using var host = new HeadlessHost(assets: db);
        for (int i = 0; i < 20; i++) World.Destroy(World.Instantiate(t.Root));
        host.Step();
        // The template is parsed once outside the loop, so the figure covers a copy together with
        // its destruction.
        var (s2, bytes2) = Measure.Run(n, () => { World.Destroy(World.Instantiate(t.Root)); });
        host.Step();
        Console.WriteLine($"instantiate the same tree: {s2 / n * 1e3:0.00} ms, {bytes2 / n / 1024} KiB allocated per copy");
    }
}
