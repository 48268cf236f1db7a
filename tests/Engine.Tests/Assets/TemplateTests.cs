/*
 * Checks how JSON prefabs, scenes and data assets are loaded, and how copies of them behave. Tests
 * write files into an AssetFolder, load them through its Db and compare the objects with the JSON;
 * where nodes have to live in a world, that Db is also handed to a HeadlessHost. The common thread
 * is that a loaded template is a shared prototype, while instantiating it gives new nodes whose
 * references point inside the copy. FieldKinds and Broken feed two theories, one for values that
 * must load and one for mistakes that must be reported. Bullet and Arm are JSON texts reused
 * between tests.
 */
using System.Numerics;
using Vortana.Engine.Assets;

namespace Vortana.Engine.Tests.Templates;

public class TemplateTests
{
    /// <summary>
    /// The scene test reads the rate of 9 back from the node it calls B1, so a change here has to
    /// be matched there. The first test only needs an asset that several fields can share.
    /// </summary>
    const string Bullet = """{ "name": "Bullet", "components": [ { "type": "Blaster", "fields": { "rate": 9 } } ] }""";

    [Fact]
    public void References_inside_a_template_point_at_the_copy_and_assets_stay_shared()
    {
        // Declared before the host, so it is disposed after it: using declarations are released in
        // reverse order.
        using var f = new AssetFolder();
        f.Write("Enemies/Bullet.prefab.json", Bullet);
        // The fallback field names the very file it stands in, so loading has to cope with an
        // asset that refers to itself. The steps list mixes 1 and 2.5 to show that an integer
        // literal is accepted among floats.
        f.Write("Config/Tuning.asset.json", """
            { "type": "TuningAsset",
              "fields": { "speed": 2.5, "team": "Enemies", "prefab": { "asset": "Enemies/Bullet" },
                          "fallback": { "asset": "Config/Tuning" }, "steps": [1, 2.5] } }
            """);
        // The weapon and gun fields hold the same path on purpose: the type of the field decides
        // whether the node or its Blaster is stored. In the same way bullet and bulletTemplate
        // name one asset but receive its root node and the Template itself. Paths in "ref" start
        // at the root of the prefab, even on a nested node, which is why Weapon writes
        // "Body/Weapon/Muzzle" and not "Muzzle"; "." is the root.
        f.Write("Enemies/Blob.prefab.json", """
            {
              "name": "Blob", "position": [1, 2, 3], "tag": "Enemy", "layer": "Enemy",
              "components": [ { "type": "Grunt", "fields": {
                  "weapon": { "ref": "Body/Weapon" },
                  "gun": { "ref": "Body/Weapon" },
                  "self": { "ref": "." },
                  "bullet": { "asset": "Enemies/Bullet" },
                  "bulletTemplate": { "asset": "Enemies/Bullet" },
                  "tuning": { "asset": "Config/Tuning" },
                  "spawnKind": { "asset": "Enemies/Blob" },
                  "points": [ { "ref": "Body" }, { "ref": "Body/Weapon/Muzzle" } ] } } ],
              "children": [ { "name": "Body", "children": [
                  { "name": "Weapon", "position": [0, 1, 0],
                    "components": [ { "type": "Blaster", "fields": { "rate": 4, "muzzle": { "ref": "Body/Weapon/Muzzle" } } } ],
                    "children": [ { "name": "Muzzle" } ] } ] } ]
            }
            """);
        using var host = new HeadlessHost(assets: f.Db);

        // Kept for the identity checks below, which hold only because a repeated load of the same
        // path gives the same object.
        var template = f.Db.Load<Template>("Enemies/Blob")!;
        var bullet = f.Db.Load<Template>("Enemies/Bullet")!;
        var proto = template.Root.GetComponent<Grunt>()!;
        Assert.Same(proto, proto.spawnKind);   // a prefab that references itself loads, without reading itself forever

        // The parent stands away from the origin so that the local and world positions of b
        // differ.
        var parent = host.Spawn("Spawner");
        parent.LocalPosition = new Vector3(10, 0, 0);
        var a = f.Db.Instantiate("Enemies/Blob")!;
        var b = f.Db.Instantiate("Enemies/Blob", parent)!;

        // One copy is a root and the other a child; the references must come out right in both
        // cases.
        foreach (var copy in new[] { a, b })
        {
            var e = copy.GetComponent<Grunt>()!;
            var weapon = copy.Find("Body/Weapon")!;
            Assert.False(weapon.IsPrototype);
            // Being the same object as the node found under the copy proves that the reference was
            // redirected. A pointer left on the prototype would fail here.
            Assert.Same(weapon, e.weapon);
            Assert.Same(weapon.GetComponent<Blaster>(), e.gun);
            Assert.Same(copy, e.self);
            Assert.Same(copy.Find("Body/Weapon/Muzzle"), e.gun!.muzzle);
            // References inside a list are redirected element by element, and their order in the
            // file is kept.
            Assert.Equal(new[] { copy.Find("Body"), copy.Find("Body/Weapon/Muzzle") }, e.points);
            Assert.Equal(4f, e.gun.rate);
            // assets are shared, not copied
            Assert.Same(bullet.Root, e.bullet);
            Assert.True(e.bullet!.IsPrototype);
            Assert.Same(bullet, e.bulletTemplate);
            // Asking for the base type DataAsset must still give the one instance that the field
            // holds.
            Assert.Same(f.Db.Load<DataAsset>("Config/Tuning"), e.tuning);
            Assert.Equal("Enemy", copy.Tag);
            Assert.Equal("Enemy", copy.LayerName);
        }
        Assert.NotSame(a.GetComponent<Grunt>()!.weapon, b.GetComponent<Grunt>()!.weapon);

        var tuning = a.GetComponent<Grunt>()!.tuning!;
        // The count stays at 1 although the asset is reached from Blob, from its own fallback and
        // by direct loads.
        Assert.Equal((2.5f, Team.Enemies, 1), (tuning.speed, tuning.team, tuning.loadedCalls));
        Assert.Equal(new[] { 1f, 2.5f }, tuning.steps);
        Assert.Same(bullet.Root, tuning.prefab);
        Assert.Same(tuning, tuning.fallback);
        Assert.Equal("Config/Tuning", tuning.AssetPath);

        // placement: the stored position as a root, or as the local position under a parent
        Assert.Equal(new Vector3(1, 2, 3), a.Position);
        Assert.Same(parent, b.Parent);
        Assert.Equal(new Vector3(1, 2, 3), b.LocalPosition);
        // World position is the parent's plus the local one: x is 10 + 1 = 11. For the weapon
        // below, Body adds nothing and Weapon adds 1 to y, so 2 + 1 = 3.
        Assert.Equal(new Vector3(11, 2, 3), b.Position);
        Assert.Equal(new Vector3(11, 3, 3), b.Find("Body/Weapon")!.Position);

        // A frame is run before looking at the flags, so a prototype wrongly taking part in the
        // world would have had its chance to wake.
        host.Run(1);
        Assert.True(a.GetComponent<Grunt>()!.awoke);
        Assert.False(proto.awoke);   // the prototype never runs
    }

    /// <summary>
    /// Built from the same three numbers as the "turn" row. That row compares the angle between the
    /// rotations with a small tolerance, because float rounding makes exact equality too strict.
    /// </summary>
    static readonly Quaternion Turn = MathX.Euler(10, 20, 30);

    /// <summary>
    /// Each row is the inside of a "fields" object and a check that is run on the prototype and on
    /// a copy. Several numbers sit where a narrower type would fail: 9000000000 needs a long,
    /// 4000000000 exceeds int but fits uint, and 255 is the largest byte. In "#ff8000" the pair 80
    /// is 128, so green is 128/255 and alpha defaults to 1; with eight digits the last pair is
    /// alpha. Empty text for flags gives None. The last two rows reach one value through the names
    /// hidden and _hidden.
    /// </summary>
    public static TheoryData<string, Action<Kinds>> FieldKinds => new()
    {
        { "\"count\": -7", k => Assert.Equal(-7, k.count) },
        { "\"big\": 9000000000", k => Assert.Equal(9_000_000_000L, k.big) },
        { "\"small\": 255", k => Assert.Equal((byte)255, k.small) },
        { "\"positive\": 4000000000", k => Assert.Equal(4_000_000_000u, k.positive) },
        { "\"speed\": 2.5", k => Assert.Equal(2.5f, k.speed) },
        { "\"speed\": 3", k => Assert.Equal(3f, k.speed) },
        { "\"precise\": 0.1", k => Assert.Equal(0.1, k.precise) },
        { "\"flag\": true", k => Assert.True(k.flag) },
        { "\"label\": \"Boss\"", k => Assert.Equal("Boss", k.label) },
        { "\"label\": null", k => Assert.Null(k.label) },
        { "\"team\": \"Neutral\"", k => Assert.Equal(Team.Neutral, k.team) },
        { "\"hits\": \"Head | Legs\"", k => Assert.Equal(Hits.Head | Hits.Legs, k.hits) },
        { "\"hits\": \"\"", k => Assert.Equal(Hits.None, k.hits) },
        { "\"maybe\": null", k => Assert.Null(k.maybe) },
        { "\"maybe\": 8", k => Assert.Equal(8, k.maybe) },
        { "\"v2\": [1, -2]", k => Assert.Equal(new Vector2(1, -2), k.v2) },
        { "\"v3\": [1, 2, 3.5]", k => Assert.Equal(new Vector3(1, 2, 3.5f), k.v3) },
        { "\"v4\": [1, 2, 3, 4]", k => Assert.Equal(new Vector4(1, 2, 3, 4), k.v4) },
        { "\"turn\": [10, 20, 30]", k => Assert.True(MathX.Angle(Turn, k.turn) < 0.01f) },
        { "\"tint\": \"#ff8000\"", k => Assert.Equal(new Color(1, 128 / 255f, 0, 1), k.tint) },
        { "\"tint\": \"#00000080\"", k => Assert.Equal(new Color(0, 0, 0, 128 / 255f), k.tint) },
        { "\"tint\": [0.25, 0.5, 0.75, 0.5]", k => Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 0.5f), k.tint) },
        { "\"numbers\": [3, 1, 2]", k => Assert.Equal(new[] { 3, 1, 2 }, k.numbers) },
        { "\"words\": [\"a\", \"b\"]", k => Assert.Equal(new[] { "a", "b" }, k.words) },
        { "\"teams\": [\"Enemies\", \"Heroes\"]", k => Assert.Equal(new[] { Team.Enemies, Team.Heroes }, k.teams) },
        { "\"path\": [[0, 0, 0], [1, 2, 3]]", k => Assert.Equal(new[] { Vector3.Zero, new Vector3(1, 2, 3) }, k.path) },
        // a data object: fields not written keep their initial values
        { "\"stats\": { \"armor\": 0.5, \"drops\": [\"coin\"] }", k => Assert.Equal((10, 0.5f, "coin"), (k.stats.hp, k.stats.armor, k.stats.drops.Single())) },
        { "\"stats\": { \"next\": { \"hp\": 1 } }", k => Assert.Equal(1, k.stats.next!.hp) },
        { "\"waves\": [{ \"hp\": 1 }, { \"hp\": 2 }]", k => Assert.Equal(new[] { 1, 2 }, k.waves.Select(w => w.hp)) },
        { "\"range\": { \"min\": -1, \"max\": 4 }", k => Assert.Equal((-1f, 4f), (k.range.min, k.range.max)) },
        { "\"hidden\": 7", k => Assert.Equal(7f, k.Hidden) },
        { "\"_hidden\": 7", k => Assert.Equal(7f, k.Hidden) },
    };

    [Theory]
    [MemberData(nameof(FieldKinds))]
    public void Field_values_survive_loading_and_instantiation(string fields, Action<Kinds> check)
    {
        using var f = new AssetFolder();
        // With the $$ prefix only doubled braces are holes, so the single braces of the JSON stay
        // literal. The row's text is pasted in as it is and must therefore be valid JSON members,
        // quotes included.
        f.Write("Test/Kinds.prefab.json", $$"""{ "components": [ { "type": "Kinds", "fields": { {{fields}} } } ] }""");
        using var host = new HeadlessHost(assets: f.Db);
        var template = f.Db.Load<Template>("Test/Kinds");
        Assert.NotNull(template);
        // Checking the prototype first separates the causes: a failure here lies in reading the
        // JSON, a failure of the second check in copying.
        check(template!.Root.GetComponent<Kinds>()!);
        var copy = template.Instantiate().GetComponent<Kinds>()!;
        check(copy);
        // data objects are copied, not shared, between the template and its copies
        Assert.NotSame(template.Root.GetComponent<Kinds>()!.stats, copy.stats);
    }

    /// <summary>
    /// A nested type may be written with '.' or with '+', the separator that reflection uses. The
    /// bare name Spark is left out because TwinsA and TwinsB both have one; Broken expects that
    /// name to be rejected as ambiguous.
    /// </summary>
    [Theory]
    [InlineData("Kinds")]
    [InlineData("Vortana.Engine.Tests.Templates.Kinds")]
    [InlineData("Vortana.Engine.Tests.Templates.TwinsA.Spark")]
    [InlineData("Vortana.Engine.Tests.Templates.TwinsA+Spark")]
    public void Component_types_resolve_by_short_or_full_name(string name)
    {
        using var f = new AssetFolder();
        // The two entries use the bare name and the object form, so every name is resolved in both
        // places where a type can be written. The text is parsed directly, without a file or a
        // host.
        var t = TemplateLoader.Parse(f.Db, $$"""{ "components": [ "{{name}}", { "type": "{{name}}", "enabled": false } ] }""", "inline.prefab.json", "Inline");
        Assert.Equal(2, t.Root.Components.Count);
        Assert.Equal(t.Root.Components[0].GetType(), t.Root.Components[1].GetType());
        // Splitting at both separators and taking the last part turns "TwinsA+Spark" into "Spark",
        // which is what Type.Name gives for a nested type.
        Assert.EndsWith(name.Split('.', '+')[^1], t.Root.Components[0].GetType().Name);
        // An entry that says nothing about "enabled" comes out enabled.
        Assert.Equal(new[] { true, false }, t.Root.Components.Select(c => c.Enabled));
    }

    /// <summary>
    /// The glove carries two Paint components, so only the ids skin and trim tell them apart for
    /// certain. The trim one sets no colour and shows the initial one. The override rows in Broken
    /// load this text too, and their expected messages depend on its node names.
    /// </summary>
    const string Arm = """
        { "name": "Arm",
          "components": [ { "type": "Grip", "fields": { "glove": { "ref": "Hand/Glove" }, "glovePaint": { "ref": "Hand/Glove" } } } ],
          "children": [ { "name": "Hand", "children": [ { "name": "Glove", "components": [
              { "type": "Paint", "id": "skin", "fields": { "color": "#00ff00", "stats": { "hp": 3, "armor": 1 } } },
              { "type": "Paint", "id": "trim" } ] } ] } ] }
        """;

    [Fact]
    public void Nested_templates_are_copied_placed_and_overridden_per_use()
    {
        using var f = new AssetFolder();
        f.Write("Player/Arm.prefab.json", Arm);
        // Keys under "overrides" are node paths from the root of the nested template, while a
        // "ref" inside an override starts at Hero's root. A component key is either a type name,
        // which here hits the first of the two Paint components, or "#" and an id. RightArm points
        // its glovePaint at the left arm's trim, so an override can link one copy to another.
        f.Write("Player/Hero.prefab.json", """
            { "name": "Hero",
              "components": [ { "type": "Grunt", "fields": { "weapon": { "ref": "LeftArm/Hand/Glove" } } } ],
              "children": [
                { "template": "Player/Arm", "name": "LeftArm", "position": [-1, 0, 0],
                  "overrides": {
                    "Hand/Glove": { "active": false, "components": {
                        "Paint": { "color": "#ff0000", "stats": { "armor": 5 } },
                        "#trim": { "color": "#0000ff" } } },
                    ".": { "tag": "Arm" } } },
                { "template": "Player/Arm", "name": "RightArm", "position": [1, 0, 0],
                  "overrides": { ".": { "components": { "Grip": { "glovePaint": { "ref": "LeftArm/Hand/Glove", "component": "#trim" } } } } } } ] }
            """);
        // a variant: a whole template that is another one with changes
        f.Write("Player/RedArm.prefab.json", """
            { "template": "Player/Arm", "overrides": { "Hand/Glove": { "components": { "#skin": { "color": "#ff0000" } } } } }
            """);
        using var host = new HeadlessHost(assets: f.Db);
        var hero = f.Db.Load<Template>("Player/Hero")!.Root;
        var arm = f.Db.Load<Template>("Player/Arm")!.Root;

        // Shared by the prototype and the instantiated copy, so that both are held to the same
        // expectations. All lookups start from h, which keeps the two trees apart.
        void CheckHero(Node h)
        {
            var left = h.Find("LeftArm")!;
            var right = h.Find("RightArm")!;
            var leftGlove = left.Find("Hand/Glove")!;
            var rightGlove = right.Find("Hand/Glove")!;
            Assert.Equal((new Vector3(-1, 0, 0), "Arm"), (left.LocalPosition, left.Tag));
            // Only LeftArm overrides "." with a tag; the right arm keeps the default, although
            // both come from the same template.
            Assert.Equal((new Vector3(1, 0, 0), "Untagged"), (right.LocalPosition, right.Tag));
            Assert.Equal((false, true), (leftGlove.ActiveSelf, rightGlove.ActiveSelf));

            // The indexes below rely on components being returned in file order: 0 is skin and 1
            // is trim.
            var lp = leftGlove.GetComponents<Paint>();
            var rp = rightGlove.GetComponents<Paint>();
            Assert.Equal((Color.Red, Color.Blue), (lp[0].color, lp[1].color));
            Assert.Equal((3, 5f), (lp[0].stats.hp, lp[0].stats.armor));   // one field of a data object overridden, the rest kept
            // Nothing was overridden on this glove: green and armor 1 come from the Arm file, and
            // white is what Paint starts with when no colour is given.
            Assert.Equal((Color.Green, Color.White, 1f), (rp[0].color, rp[1].color, rp[0].stats.armor));

            // each copy's own references point inside that copy
            Assert.Same(leftGlove, left.GetComponent<Grip>()!.glove);
            // The reference in Arm names only the node, so the first Paint on it is taken. Compare
            // the right arm, where "component" picks the trim.
            Assert.Same(lp[0], left.GetComponent<Grip>()!.glovePaint);
            Assert.Same(rightGlove, right.GetComponent<Grip>()!.glove);
            Assert.Same(lp[1], right.GetComponent<Grip>()!.glovePaint);   // an override's reference is a path from this file's root
            // Hero's own component reaches into the nested copy by the name given at the point of
            // use, LeftArm, and not by the template's own name.
            Assert.Same(leftGlove, h.GetComponent<Grunt>()!.weapon);
        }

        CheckHero(hero);
        CheckHero(World.Instantiate(hero));

        // the nested template itself is untouched
        var glove = arm.Find("Hand/Glove")!;
        // Hero switched its left glove off and painted it red. Had the overrides been written into
        // the shared Arm, the glove would be inactive and red here.
        Assert.True(glove.ActiveSelf);
        Assert.Equal(Color.Green, glove.GetComponent<Paint>()!.color);
        Assert.Same(glove, arm.GetComponent<Grip>()!.glove);

        var red = f.Db.Load<Template>("Player/RedArm")!.Root;
        // The variant gives no name, so it keeps the one from the template it is based on.
        Assert.Equal("Arm", red.Name);
        Assert.Equal(Color.Red, red.Find("Hand/Glove")!.GetComponent<Paint>()!.color);
        Assert.Same(red.Find("Hand/Glove"), red.GetComponent<Grip>()!.glove);
    }

    /// <summary>
    /// All fragments of a row must occur in the same log line: usually the JSON path of the mistake
    /// and the reason, sometimes also a valid name offered as help, as with 'sped' and "speed".
    /// Indexes in the paths count from zero, so the third child is $.children[2]. A fragment that
    /// starts with ": $" pins the path to the start of its part of the line. Further files only
    /// support the first one. For circular templates the chain is written from the loaded asset
    /// back to itself.
    /// </summary>
    public static TheoryData<string, (string file, string json)[], string[]> Broken => new()
    {
        // case, files (the first is loaded), fragments of the one error line that names it
        { "bad JSON", new[] { ("Levels/Broken.prefab.json", "{ \"name\": \"A\",, }") }, new[] { "line 1, column", "invalid JSON" } },
        { "unknown top-level key", new[] { ("Levels/Broken.prefab.json", "{ \"nmae\": \"A\" }") }, new[] { ": $: unknown key 'nmae'" } },
        { "repeated key", new[] { ("Levels/Broken.prefab.json", "{ \"name\": \"A\", \"name\": \"B\" }") }, new[] { ": $: key 'name' appears twice" } },
        { "wrong value kind", new[] { ("Levels/Broken.prefab.json", "{ \"children\": [ {}, {}, { \"components\": [ { \"type\": \"Kinds\", \"fields\": { \"speed\": \"fast\" } } ] } ] }") },
            new[] { ": $.children[2].components[0].fields.speed: expected a number, got \"fast\"" } },
        { "float for an int", new[] { K("\"count\": 1.5") }, new[] { "$.components[0].fields.count: expected an integer, got 1.5" } },
        { "null for an int", new[] { K("\"count\": null") }, new[] { "$.components[0].fields.count: expected an integer, got null" } },
        { "out of range", new[] { K("\"small\": 300") }, new[] { "$.components[0].fields.small: 300 is out of range for Byte" } },
        { "short vector", new[] { K("\"v3\": [1, 2]") }, new[] { "$.components[0].fields.v3: expected [x, y, z], got an array of 2" } },
        { "bad colour", new[] { K("\"tint\": \"red\"") }, new[] { "$.components[0].fields.tint: expected a colour" } },
        { "unknown field", new[] { K("\"sped\": 1") }, new[] { "$.components[0].fields.sped: unknown field 'sped' on Kinds", "speed" } },
        { "unknown enum name", new[] { K("\"team\": \"Aliens\"") }, new[] { "$.components[0].fields.team: unknown Team name 'Aliens'", "Heroes" } },
        { "unknown flag name", new[] { K("\"hits\": \"Head|Toe\"") }, new[] { "fields.hits: unknown Hits name 'Toe'" } },
        { "flags for a plain enum", new[] { K("\"team\": \"Heroes|Enemies\"") }, new[] { "fields.team: Team is not a set of flags" } },
        { "unknown data field", new[] { K("\"stats\": { \"hpp\": 1 }") }, new[] { "$.components[0].fields.stats.hpp: unknown field 'hpp' on Stats" } },
        { "unknown component type", new[] { ("Levels/Broken.prefab.json", "{ \"components\": [ { \"type\": \"Kindz\" } ] }") }, new[] { "$.components[0].type: unknown component type 'Kindz'" } },
        { "miscased component type", new[] { ("Levels/Broken.prefab.json", "{ \"components\": [ \"kinds\" ] }") }, new[] { "$.components[0]: unknown component type 'kinds' (did you mean 'Kinds'?)" } },
        { "ambiguous component type", new[] { ("Levels/Broken.prefab.json", "{ \"components\": [ \"Spark\" ] }") },
            new[] { "$.components[0]: component type name 'Spark' is ambiguous", "TwinsA+Spark", "TwinsB+Spark" } },
        { "abstract component type", new[] { ("Levels/Broken.prefab.json", "{ \"components\": [ \"AbstractPart\" ] }") }, new[] { "is abstract" } },
        { "component without a plain constructor", new[] { ("Levels/Broken.prefab.json", "{ \"components\": [ \"NeedsArgs\" ] }") }, new[] { "needs a parameterless constructor" } },
        { "unknown layer", new[] { ("Levels/Broken.prefab.json", "{ \"layer\": \"Enemyy\" }") }, new[] { ": $.layer: unknown layer 'Enemyy'", "Enemy" } },
        { "bad reference path", new[] { ("Levels/Broken.prefab.json", "{ \"components\": [ { \"type\": \"Blaster\", \"fields\": { \"muzzle\": { \"ref\": \"Barrel/Tip\" } } } ], \"children\": [ { \"name\": \"Barrel\" } ] }") },
            new[] { "$.components[0].fields.muzzle.ref: no node 'Tip' under 'Barrel'" } },
        { "ambiguous reference path", new[] { ("Levels/Broken.prefab.json", "{ \"components\": [ { \"type\": \"Blaster\", \"fields\": { \"muzzle\": { \"ref\": \"Tip\" } } } ], \"children\": [ { \"name\": \"Tip\" }, { \"name\": \"Tip\" } ] }") },
            new[] { "fields.muzzle.ref: node path 'Tip' is ambiguous: 2 nodes named 'Tip'" } },
        { "referenced node lacks the component", new[] { ("Levels/Broken.prefab.json", "{ \"components\": [ { \"type\": \"Grunt\", \"fields\": { \"gun\": { \"ref\": \".\" } } } ] }") },
            new[] { "$.components[0].fields.gun: '.' has no Blaster component" } },
        { "picked component of the wrong type", new[] { ("Levels/Broken.prefab.json", "{ \"components\": [ \"Kinds\", { \"type\": \"Grunt\", \"fields\": { \"gun\": { \"ref\": \".\", \"component\": \"Kinds\" } } } ] }") },
            new[] { "$.components[1].fields.gun.component: Kinds on '.' is not a Blaster" } },
        { "ref and asset at once", new[] { ("Levels/Broken.prefab.json", "{ \"components\": [ { \"type\": \"Blaster\", \"fields\": { \"muzzle\": { \"ref\": \".\", \"asset\": \"X\" } } } ] }") },
            new[] { "fields.muzzle: a reference has either \"ref\"" } },
        { "override of a node the nested template lacks", new[] { ("Levels/Broken.prefab.json", "{ \"children\": [ { \"template\": \"Player/Arm\", \"overrides\": { \"Hand/Glov\": { \"active\": false } } } ] }"), ("Player/Arm.prefab.json", Arm) },
            new[] { "$.children[0].overrides[\"Hand/Glov\"]: no node 'Glov' under 'Hand' in template 'Player/Arm'" } },
        { "unknown override key", new[] { ("Levels/Broken.prefab.json", "{ \"children\": [ { \"template\": \"Player/Arm\", \"overrides\": { \".\": { \"activ\": false } } } ] }"), ("Player/Arm.prefab.json", Arm) },
            new[] { "$.children[0].overrides[\".\"]: unknown key 'activ' in an override" } },
        { "override of a missing component id", new[] { ("Levels/Broken.prefab.json", "{ \"children\": [ { \"template\": \"Player/Arm\", \"overrides\": { \"Hand/Glove\": { \"components\": { \"#sleeve\": {} } } } } ] }"), ("Player/Arm.prefab.json", Arm) },
            new[] { "components[\"#sleeve\"]: 'Glove' in template 'Player/Arm' has no component with id 'sleeve'" } },
        { "a template including itself", new[] { ("Levels/Broken.prefab.json", "{ \"children\": [ { \"template\": \"Levels/Broken\" } ] }") },
            new[] { "$.children[0].template: circular template chain: Levels/Broken → Levels/Broken" } },
        { "two templates including each other", new[] { ("Levels/Broken.prefab.json", "{ \"children\": [ { \"template\": \"Levels/Loop\" } ] }"), ("Levels/Loop.prefab.json", "{ \"children\": [ { \"name\": \"x\" }, { \"template\": \"Levels/Broken\" } ] }") },
            new[] { "$.children[0].template: circular template chain: Levels/Broken → Levels/Loop → Levels/Broken" } },
        { "a scene root with components", new[] { ("Levels/Broken.scene.json", "{ \"components\": [ \"Kinds\" ] }") }, new[] { ": $: unknown key 'components' in a scene's root" } },
        { "unknown data asset type", new[] { ("Data/Broken.asset.json", "{ \"type\": \"TuningAset\" }") }, new[] { ": $.type: unknown data asset type 'TuningAset'" } },
        { "a component named as a data asset", new[] { ("Data/Broken.asset.json", "{ \"type\": \"Kinds\" }") }, new[] { "$.type: 'Kinds' (Vortana.Engine.Tests.Templates.Kinds) is not a data asset type" } },
        { "unknown data asset field", new[] { ("Data/Broken.asset.json", "{ \"type\": \"TuningAsset\", \"fields\": { \"sped\": 1 } }") }, new[] { "$.fields.sped: unknown field 'sped' on TuningAsset" } },
        { "node reference in a data asset", new[] { ("Data/Broken.asset.json", "{ \"type\": \"TuningAsset\", \"fields\": { \"prefab\": { \"ref\": \".\" } } }") },
            new[] { "$.fields.prefab.ref: only a template's components can reference its nodes" } },
        { "data asset of the wrong type", new[] { ("Data/Broken.asset.json", "{ \"type\": \"TuningAsset\", \"fields\": { \"fallback\": { \"asset\": \"Data/Other\" } } }"), ("Data/Other.asset.json", "{ \"type\": \"OtherAsset\", \"fields\": { \"value\": 1 } }") },
            new[] { "$.fields.fallback.asset: asset 'Data/Other' is a OtherAsset, not a TuningAsset" } },
    };

    /// <summary>
    /// Wraps the given fields in a single Kinds component on the root, which is why the paths
    /// expected for these rows lie under $.components[0].fields.
    /// </summary>
    static (string, string) K(string fields) =>
        ("Levels/Broken.prefab.json", $$"""{ "components": [ { "type": "Kinds", "fields": { {{fields}} } } ] }""");

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_malformed_file_loads_as_null_with_a_message_naming_the_file_and_the_place(string scenario, (string file, string json)[] files, string[] fragments)
    {
        using var f = new AssetFolder();
        // All files are written before the load, because the first one may refer to the others.
        foreach (var (file, json) in files) f.Write(file, json);
        var first = files[0].file;
        // Cuts at the first dot, so both extensions go: "Levels/Broken.prefab.json" becomes
        // "Levels/Broken". A folder name with a dot in it would be cut too early.
        var assetPath = first[..first.IndexOf('.')];
        // Prefabs and scenes both load as Template; only files ending in ".asset.json" are asked
        // for as DataAsset.
        var type = first.EndsWith(".asset.json") ? typeof(DataAsset) : typeof(Template);

        // Opened before the load, so that the message is caught when it is written.
        using var log = new LogCapture(f.FileOf(first) + ":");
        Assert.Null(f.Db.Load(assetPath, type));
        // One mistake must give one line; a follow-up error about the same file would fail here.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("error: " + f.FileOf(first) + ":", line);
        // The scenario text is used only in the failure message, to tell which row broke. The
        // comparison is ordinal, so case counts.
        foreach (var fragment in fragments) Assert.True(line.Contains(fragment, StringComparison.Ordinal), $"{scenario}: '{fragment}' not in: {line}");
    }

    [Fact]
    public void Missing_assets_load_as_null_with_one_log_line_each_and_the_rest_goes_on()
    {
        using var f = new AssetFolder();
        // Two fields name missing assets, and Ghost is a child whose template is missing. The
        // weapon and gun fields lead to Ghost, so they suffer from that same gap, while self
        // points at a node that exists and must still be resolved.
        f.Write("Levels/Holes.prefab.json", """
            { "components": [ { "type": "Grunt", "fields": {
                  "tuning": { "asset": "Nope/Tuning" }, "bullet": { "asset": "Nope/Bullet" },
                  "weapon": { "ref": "Ghost/Hand" }, "gun": { "ref": "Ghost" }, "self": { "ref": "Kept" } } } ],
              "children": [
                { "template": "Nope/Arm", "name": "Ghost", "position": [0, 1, 0], "overrides": { "Hand": { "active": false } } },
                { "name": "Kept" } ] }
            """);
        using var host = new HeadlessHost(assets: f.Db);
        using var log = new LogCapture(f.Root);

        var t = f.Db.Load<Template>("Levels/Holes");
        Assert.NotNull(t);
        var e = t!.Root.GetComponent<Grunt>()!;
        // Ghost has no Hand, since its template was never found, and no Blaster either. Both
        // references become null without a message of their own; under a template that exists,
        // such mistakes are errors, as in Broken.
        Assert.Equal((null, null, null, null), (e.tuning, e.bullet, e.weapon, e.gun));
        Assert.Same(t.Root.Find("Kept"), e.self);
        var ghost = t.Root.Find("Ghost")!;   // a stand-in keeps the missing template's place
        Assert.Equal(new Vector3(0, 1, 0), ghost.LocalPosition);

        // These repeats are the point of the line count below: copying Holes reports nothing
        // again, and asking twice for the same missing level gives one line.
        f.Db.Instantiate("Levels/Holes");
        Assert.Null(f.Db.Instantiate("Nope/Level"));
        Assert.Null(f.Db.Instantiate("Nope/Level"));

        var lines = log.Lines;
        // Two assets, one nested template and one level are missing, which makes four. The failed
        // references and the override inside Ghost add none.
        Assert.Equal(4, lines.Length);
        foreach (var missing in new[] { "Nope/Tuning", "Nope/Bullet", "Nope/Arm", "Nope/Level" })
            Assert.Single(lines, l => l.Contains($"'{missing}'"));
    }

    [Fact]
    public void A_scene_template_replaces_the_previous_scene()
    {
        using var f = new AssetFolder();
        f.Write("Enemies/Bullet.prefab.json", Bullet);
        f.Write("Scenes/One.scene.json", """
            { "children": [
                { "name": "Camera", "position": [0, 5, -10] },
                { "template": "Enemies/Bullet", "name": "B1", "position": [2, 0, 0] },
                { "name": "Hero", "components": [ { "type": "Grunt", "fields": { "weapon": { "ref": "Hero/Hand" } } } ],
                  "children": [ { "name": "Hand" } ] } ] }
            """);
        f.Write("Scenes/Two.scene.json", """{ "name": "Two", "children": [ { "name": "Arena" } ] }""");
        using var host = new HeadlessHost(assets: f.Db);
        var scenes = host.Runtime.Scenes;
        // The order of adding gives the index, One being 0 and Two being 1. Below, the first is
        // loaded by its name without the folder and the second by index.
        scenes.Add("Scenes/One");
        scenes.Add("Scenes/Two");
        // Spawned before either scene, so it has to outlive two scene changes.
        var keeper = host.Spawn("Keeper");
        keeper.DontDestroyOnLoad();

        scenes.LoadScene("One");
        // Sorted by name, so the test does not depend on the order in which roots are kept.
        string[] Names() => host.Runtime.Roots.Select(r => r.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        // The children of the scene file become roots themselves; the file's own root does not
        // show up among them.
        Assert.Equal(new[] { "B1", "Camera", "Hero", "Keeper" }, Names());
        var hero = World.Find("Hero")!;
        Assert.False(hero.IsPrototype);
        Assert.Same(hero.Find("Hand"), hero.GetComponent<Grunt>()!.weapon);
        // No frame has run since the scene was loaded, so components are already awake when
        // LoadScene returns.
        Assert.True(hero.GetComponent<Grunt>()!.awoke);
        // The nested prefab keeps its stored rate of 9 under the new name B1.
        Assert.Equal(9f, World.Find("B1")!.GetComponent<Blaster>()!.rate);
        Assert.Equal(new Vector3(0, 5, -10), World.Find("Camera")!.Position);

        host.Step();
        scenes.LoadScene(1);
        Assert.Equal(new[] { "Arena", "Keeper" }, Names());
        // The variable still holds the old object after the scene change, so Exists is what tells
        // a destroyed node from a live one.
        Assert.False(hero.Exists);
        Assert.True(keeper.Exists);
        Assert.Equal("Two", scenes.ActiveName);
    }

    [Fact]
    public void A_data_asset_loads_as_its_own_type_and_stays_one_instance()
    {
        using var f = new AssetFolder();
        f.Write("Config/Tuning.asset.json", """{ "type": "TuningAsset", "fields": { "speed": 3 } }""");
        f.Write("Config/Other.asset.json", """{ "type": "OtherAsset" }""");
        // The first load asks for the exact type and the next for its base type, and both must
        // give one instance. The last asks for an asset that exists under the wrong type and gets
        // null.
        var tuning = f.Db.Load<TuningAsset>("Config/Tuning");
        Assert.Equal(3f, tuning!.speed);
        Assert.Same(tuning, f.Db.Load<DataAsset>("Config/Tuning"));
        Assert.Null(f.Db.Load<TuningAsset>("Config/Other"));
    }

    [Fact]
    public void A_scene_reference_from_one_root_to_another_points_at_the_live_node()
    {
        using var f = new AssetFolder();
        // The path "Player" starts at the scene file's root, where both nodes are siblings. After
        // loading, each is a root of its own, so the reference has to survive that split.
        f.Write("Scenes/Cross.scene.json", """
            { "children": [
                { "name": "Player" },
                { "name": "Hud", "components": [ { "type": "Grunt", "fields": { "weapon": { "ref": "Player" } } } ] } ] }
            """);
        using var host = new HeadlessHost(assets: f.Db);
        host.Runtime.Scenes.Add("Scenes/Cross");
        host.Runtime.Scenes.LoadScene(0);
        Assert.Same(World.Find("Player"), World.Find("Hud")!.GetComponent<Grunt>()!.weapon);
    }
}
