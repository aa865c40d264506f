/*
 * Runs the content loader on JSON files written to a temporary folder, which the constructor
 * registers as a resource root. Most scene tests go through LoadScene, which writes
 * Scenes/Test.json and returns the root objects built from it; template tests instantiate or load
 * files below Templates. The tests then check the object graph, the order of waking and starting,
 * reading ahead on other threads, and the exact text of errors. The resource roots and Safe.Calls
 * are static, so the constructor sets them up and Dispose has to undo them after each test.
 */
using System.Numerics;
using Kestle.Tests.Resources;
using Kestle.Tests.Support;

namespace Kestle.Tests.Content;

public sealed class ContentLoaderTests : EngineTest
{
    /// <summary>
    /// The two references use both path forms: "/Client/Model" starts at the template's own root,
    /// "Model" at the object that holds the Courier. Capacity 3 differs from Safe's default of 10,
    /// so a value that was not applied shows up.
    /// </summary>
    private const string ClientTemplate =
        """
        {"kind":"template","root":{"name":"Client",
          "components":[{"type":"Courier","fields":{"home":{"object":"/Client/Model"},"target":{"object":"Model","component":"Safe"}}}],
          "children":[{"name":"Model","position":[0,1,0],"components":[{"type":"Safe","fields":{"capacity":3}}]}]}}
        """;

    private readonly TemporaryFolder content = new();
    /// <summary>
    /// Safe.Calls points at this same list, so it fills with "name:Awake" and "name:Start" entries
    /// as Safe components run.
    /// </summary>
    private readonly List<string> calls = [];

    /// <summary>
    /// The Client template is written for each test, since many scenes refer to it by path.
    /// </summary>
    public ContentLoaderTests()
    {
        Kestle.Resources.Reset();
        Kestle.Resources.AddRoot(content.Path);
        Safe.Calls = calls;
        content.Write("Templates/Client.json", ClientTemplate);
    }

    /// <summary>
    /// The static hook goes first, so that nothing a Safe does during the later steps is recorded.
    /// Resources is reset before the folder it reads from is disposed.
    /// </summary>
    public override void Dispose()
    {
        Safe.Calls = null;
        Kestle.Resources.Reset();
        content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Errors name a file by the root folder's last path part, as in
    /// "&lt;folder&gt;/Scenes/Test.json". GetFileName gives an empty text for a path that ends in a
    /// separator, so content.Path must not end in one.
    /// </summary>
    private string RootName => Path.GetFileName(content.Path);

    /// <summary>
    /// Takes the scene's root objects as JSON separated by commas, without the enclosing brackets.
    /// Each call overwrites the same file, so a test can load several scenes in turn, and the
    /// expected errors can rely on the name Scenes/Test.json.
    /// </summary>
    private IReadOnlyList<GameObject> LoadScene(string objects)
    {
        content.Write("Scenes/Test.json", $"{{\"kind\":\"scene\",\"objects\":[{objects}]}}");
        return ContentLoader.LoadSceneObjects("Scenes/Test");
    }

    /// <summary>
    /// The path is relative to the parent, with slashes between names. A missing child ends the
    /// test with a null reference exception, as the null-forgiving operator checks nothing at run
    /// time.
    /// </summary>
    private static GameObject Child(GameObject parent, string path) => parent.Transform.Find(path)!.GameObject;

    [Fact]
    public void ASceneBuildsItsObjectsWithTheirSettingsComponentsAndReferences()
    {
        // Written before the scene, whose "definition" field refers to it.
        content.Write("Items/Gold.json", "{\"kind\":\"asset\",\"type\":\"TestItem\",\"fields\":{\"kind\":\"Gold\"}}");
        // Vectors appear both as arrays and as an object with x, y and z. The reference paths
        // cover a sibling ("../Vault"), a root listed later ("/Street"), the object itself (".")
        // and a full path from a root. "prefab" and "courierPrefab" name the same template, and
        // the type of the field decides whether it receives the object or its Courier.
        var roots = LoadScene(
            """
            {"name":"Bank","tag":"Finish","layer":3,"position":[1,2,3],"rotation":[0,90,0],"scale":{"x":2,"y":2,"z":2},
             "children":[{"name":"Counter","children":[
               {"name":"Safe","components":[{"type":"Safe","fields":{
                 "capacity":40,"item":"Gold","tint":"#00FF00","offset":[0,1,0],
                 "neighbour":{"object":"../Vault"},"dropzone":{"object":"/Street"},"point":{"object":"."},
                 "chain":[{"object":"/Bank/Counter/Vault"},null,{"object":"../Safe","component":"Safe"}],
                 "definition":{"asset":"Items/Gold"},"prefab":{"template":"Templates/Client"},"courierPrefab":{"template":"Templates/Client"}}}]},
               {"name":"Vault","active":false,"components":[{"type":"Safe","enabled":false,"fields":{"capacity":80}},{"type":"Counter","fields":{"count":2}}]}]}]},
            {"name":"Street"}
            """);

        Assert.Equal(["Bank", "Street"], roots.Select(r => r.Name));
        var bank = roots[0];
        Assert.Equal(("Finish", 3), (bank.Tag, bank.Layer));
        Assert.Equal(new Vector3(1, 2, 3), bank.Transform.LocalPosition);
        Assert.Equal(90, bank.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), bank.Transform.LocalScale);

        var safeObject = Child(bank, "Counter/Safe");
        var vaultObject = Child(bank, "Counter/Vault");
        var safe = safeObject.GetComponent<Safe>()!;
        var vault = vaultObject.GetComponent<Safe>()!;
        Assert.Equal((40, ItemKind.Gold, new Vector3(0, 1, 0)), (safe.capacity, safe.item, safe.offset));
        // The colour text has no alpha part, and the alpha comes out as 1.
        Assert.Equal((0f, 1f, 0f, 1f), (safe.tint.r, safe.tint.g, safe.tint.b, safe.tint.a));
        Assert.Same(vault, safe.neighbour);
        Assert.Same(roots[1], safe.dropzone);
        Assert.Same(safeObject.Transform, safe.point);
        // The null entry keeps its place in the list, and "../Safe" leads up to Counter and back
        // to the same Safe.
        Assert.Equal([vault, null, safe], safe.chain);
        // Content references yield the very instances that Resources.Load returns, not copies, so
        // scene objects share assets and prefabs with code that loads them.
        Assert.Same(Kestle.Resources.Load<TestItem>("Items/Gold"), safe.definition);
        Assert.Same(Kestle.Resources.Load<GameObject>("Templates/Client"), safe.prefab);
        Assert.Same(safe.prefab!.GetComponent<Courier>(), safe.courierPrefab);

        // The vault is inactive and its Safe disabled, yet the references to it above were
        // resolved.
        Assert.False(vaultObject.ActiveSelf);
        Assert.False(vault.Enabled);
        Assert.Equal(2, vaultObject.GetComponent<Counter>()!.count);
        // A correct scene must load without leaving anything in the log.
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void EveryObjectOfALoadIsBuiltAndSetBeforeAnyWakesAndAllWakeBeforeAnyStarts()
    {
        // The two objects refer to each other, so whichever wakes first reads a neighbour that
        // comes later or earlier in the file. A sees 2 in B only if B's fields were set before A
        // woke; otherwise it would record B's default of 10, or -1 for a missing neighbour.
        var roots = LoadScene(
            """
            {"name":"A","components":[{"type":"Safe","fields":{"capacity":1,"neighbour":{"object":"/B"}}}]},
            {"name":"B","components":[{"type":"Safe","fields":{"capacity":2,"neighbour":{"object":"/A"}}}]}
            """);

        var a = roots[0].GetComponent<Safe>()!;
        var b = roots[1].GetComponent<Safe>()!;
        Assert.Equal((1, 2), (a.capacityAtAwake, a.neighbourCapacityAtAwake));
        Assert.Equal((2, 1), (b.capacityAtAwake, b.neighbourCapacityAtAwake));
        Assert.Equal(["A:Awake", "B:Awake"], calls);

        // Loading wakes the objects at once, but Start waits for the next frame.
        Engine.Step();
        Assert.Equal(["A:Awake", "B:Awake", "A:Start", "B:Start"], calls);
    }

    [Fact]
    public void EachCopyOfATemplateIsNewAndItsReferencesPointInsideIt()
    {
        var first = ContentLoader.Instantiate("Templates/Client");
        var parent = new GameObject("Street");
        var second = ContentLoader.Instantiate("Templates/Client", parent.Transform);

        Assert.NotSame(first, second);
        Assert.Same(parent.Transform, second.Transform.Parent);
        // The references have to be resolved within each copy: "/Client/Model" means the copy's
        // own Model, also for the second copy, whose root hangs below Street.
        foreach (var copy in new[] { first, second })
        {
            var courier = copy.GetComponent<Courier>()!;
            Assert.Same(Child(copy, "Model").Transform, courier.home);
            Assert.Same(Child(copy, "Model").GetComponent<Safe>(), courier.target);
            // The template's value was in place before Awake ran, not just afterwards.
            Assert.Equal(3, courier.target!.capacityAtAwake);
        }
        // One wake for each copy and none for the template itself. Courier records nothing, so
        // only the Model objects appear.
        Assert.Equal(["Model:Awake", "Model:Awake"], calls);
    }

    [Fact]
    public void ALoadedTemplateIsKeptAsleepOutOfTheScenesAndCopiesLikeAnyObject()
    {
        // Loading as a GameObject and as a Courier gives the one kept prefab and the component on
        // it, so repeated loads can be compared by identity.
        var prefab = Kestle.Resources.Load<GameObject>("Templates/Client")!;

        Assert.Same(prefab, Kestle.Resources.Load<GameObject>("Templates/Client"));
        Assert.Same(prefab.GetComponent<Courier>(), Kestle.Resources.Load<Courier>("Templates/Client"));
        Assert.Null(GameObject.Find("Client"));
        // Searching with inactive objects included shows that the prefab is outside the scenes,
        // not merely switched off in one.
        Assert.Empty(EngineObject.FindObjectsByType<Safe>(includeInactive: true));
        Assert.Empty(calls);

        // The ordinary copy call has to do what ContentLoader.Instantiate does: point references
        // inside the copy at the copy's own objects and wake them. The copy also keeps the plain
        // name "Client", by which it is found below.
        var copy = EngineObject.Instantiate(prefab);
        Assert.Same(Child(copy, "Model").Transform, copy.GetComponent<Courier>()!.home);
        Assert.Equal(["Model:Awake"], calls);
        Assert.Same(copy, GameObject.Find("Client"));
    }

    [Fact]
    public void ATemplateInstanceTakesItsOwnSettingsAdditionsAndOverrides()
    {
        // Override keys are paths inside the template, and the empty key means its root. The
        // override on Model refers to "/Street/Client 2/Model", which lies outside its own
        // template instance and comes later in the scene, so it can only be resolved once the
        // scene's objects exist.
        var street = LoadScene(
            """
            {"name":"Street","children":[
              {"template":"Templates/Client","name":"Client 1","position":[3,0,0],
               "components":[{"type":"Counter","fields":{"count":2}}],
               "children":[{"name":"Hat"}],
               "overrides":{"":{"tag":"Player"},
                            "Model":{"active":false,"components":[{"type":"Safe","fields":{"capacity":9,"neighbour":{"object":"/Street/Client 2/Model"}}}]}}},
              {"template":"Templates/Client","name":"Client 2"},
              {"template":"Templates/Client"}]}
            """)[0];

        var one = Child(street, "Client 1");
        var two = Child(street, "Client 2");
        Assert.Equal(new Vector3(3, 0, 0), one.Transform.LocalPosition);
        Assert.Equal("Player", one.Tag);
        Assert.Equal(2, one.GetComponent<Counter>()!.count);
        Assert.NotNull(one.Transform.Find("Hat"));
        var model = Child(one, "Model");
        Assert.False(model.ActiveSelf);
        Assert.Equal(9, model.GetComponent<Safe>()!.capacity);
        Assert.Same(Child(two, "Model").GetComponent<Safe>(), model.GetComponent<Safe>()!.neighbour);
        // The override touched the first instance alone; the second keeps the template's capacity
        // of 3.
        Assert.Equal(3, Child(two, "Model").GetComponent<Safe>()!.capacity);
        // The template's "/Client/Model" still finds the Model although this instance is called
        // "Client 1", so the root name in such a path does not depend on the instance's name.
        Assert.Same(model.Transform, one.GetComponent<Courier>()!.home);
        // An instance without a name takes the one of the template's root.
        Assert.Equal("Client", street.Transform.GetChild(2).GameObject.Name);
    }

    [Fact]
    public void TheSceneListRegistersScenesByIndexAndTheEngineLoadsThem()
    {
        // The position in this list becomes the build index: Intro is 0 and Main is 1.
        content.Write("Scenes/list.json", "{\"kind\":\"sceneList\",\"scenes\":[\"Scenes/Intro\",\"Scenes/Main\"]}");
        content.Write("Scenes/Intro.json", "{\"kind\":\"scene\",\"objects\":[{\"name\":\"Logo\"}]}");
        content.Write("Scenes/Main.json", "{\"kind\":\"scene\",\"objects\":[{\"name\":\"Bank\",\"components\":[{\"type\":\"Safe\"}]},{\"template\":\"Templates/Client\"}]}");

        ContentLoader.RegisterScenes(Engine.Scenes);
        Engine.Scenes.LoadNow(0);
        // The frame stepped after this call belongs to the load: the checks on the new scene come
        // after it, whereas LoadNow is used without one.
        SceneManager.LoadScene(1);
        Engine.Step();

        // The scene's name is the last part of its path, "Main" from "Scenes/Main".
        Assert.Equal(("Main", 1), (SceneManager.ActiveScene.Name, SceneManager.ActiveScene.BuildIndex));
        Assert.Equal(["Bank", "Client"], SceneManager.ActiveScene.GetRootGameObjects().Select(r => r.Name));
        Assert.Null(GameObject.Find("Logo"));
        // Only the first two entries are compared, which is enough to show that the wakes follow
        // the file's order; what the frame records after them is left open.
        Assert.Equal(["Bank:Awake", "Model:Awake"], calls.Take(2));
    }

    [Fact]
    public void ASceneListNamingAMissingSceneFailsAtRegistration()
    {
        // The listed scene has no file. The error must come from registering, before any scene is
        // loaded, and it names the list as the file at fault.
        content.Write("Scenes/list.json", "{\"kind\":\"sceneList\",\"scenes\":[\"Scenes/Nope\"]}");
        var error = Assert.Throws<ContentException>(() => ContentLoader.RegisterScenes(Engine.Scenes));
        Assert.Equal($"{RootName}/Scenes/list.json: lists the missing scene 'Scenes/Nope'", error.Message);
    }

    [Fact]
    public async Task TypesPreparedOnAnotherThreadWhileASceneLoadsLeaveTheLoadAsItWas()
    {
        // The preparation is not waited for, so the load below may run before, during or after it
        // and must give the same result each time.
        var preparing = ContentPreparation.StartInBackground();
        var roots = LoadScene("""{"name":"Vault","components":[{"type":"Safe","fields":{"capacity":80,"item":"Gold"}},{"type":"Counter","fields":{"count":2}}]}""");
        // Preparing again finds everything read and still leaves the loads to report what they must.
        ContentPreparation.PrepareTypes();
        // Preparing types must not swallow the ambiguity or settle it by picking one type: the
        // load that uses the short name still has to throw.
        var error = Assert.Throws<ContentException>(() => LoadScene("""{"name":"Root","components":[{"type":"TwinComponent"}]}"""));

        var safe = roots[0].GetComponent<Safe>()!;
        Assert.Equal((80, ItemKind.Gold, 2), (safe.capacity, safe.item, roots[0].GetComponent<Counter>()!.count));
        Assert.Contains("ambiguous component type 'TwinComponent'", error.Message);
        // Awaiting rethrows a failure from the other thread, which would otherwise pass unseen,
        // and the limit keeps a stuck preparation from hanging the test.
        await preparing.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void TemplatesReadAheadServeTheLoadsAndLeaveABrokenOneToTheLoadThatNamesIt()
    {
        // The folder read ahead holds a template with an unknown component type and an asset that
        // is no template at all. Neither may disturb the load of Client that runs meanwhile.
        content.Write("Templates/Broken.json", """{"kind":"template","root":{"name":"Broken","components":[{"type":"Sfe"}]}}""");
        content.Write("Templates/Gold.json", "{\"kind\":\"asset\",\"type\":\"TestItem\",\"fields\":{\"kind\":\"Gold\"}}");
        var reading = ContentPreparation.ReadTemplatesInBackground("Templates");
        var roots = LoadScene("""{"template":"Templates/Client"}""");
        // Waited for on this thread: the engine's context would hold an await's continuation until a frame.
        Assert.True(SpinWait.SpinUntil(() => reading.IsCompleted, TimeSpan.FromSeconds(30)));

        Assert.Equal(3, roots[0].GetComponent<Courier>()!.target!.capacity);
        // The error appears only when a scene asks for the broken template, and it reads as if the
        // file had not been read ahead.
        var error = Assert.Throws<ContentException>(() => LoadScene("""{"template":"Templates/Broken"}"""));
        Assert.Contains("Broken.json: /Broken: unknown component type 'Sfe'", error.Message);
        // The asset that lies among the templates can still be loaded under its own type.
        Assert.NotNull(Kestle.Resources.Load<TestItem>("Templates/Gold"));
    }

    [Fact]
    public void TheFirstSceneReadAheadServesItsLoadOnceAndABrokenOneIsLeftToTheLoad()
    {
        // Reading ahead takes no path: it picks the first scene of this list, so the list must be
        // written before it starts.
        content.Write("Scenes/list.json", "{\"kind\":\"sceneList\",\"scenes\":[\"Scenes/Test\"]}");
        content.Write("Scenes/Test.json", """{"kind":"scene","objects":[{"name":"Bank","components":[{"type":"Safe","fields":{"capacity":7}}]}]}""");
        ContentPreparation.ReadFirstSceneInBackground();
        // Loaded without waiting for the background read, so the result must be right however far
        // that read has come. The file is rewritten only after this load, which keeps the expected
        // content certain.
        var ahead = ContentLoader.LoadSceneObjects("Scenes/Test");
        // Not taken twice: the next load reads the file as it is now.
        content.Write("Scenes/Test.json", """{"kind":"scene","objects":[{"name":"Vault"}]}""");
        var again = ContentLoader.LoadSceneObjects("Scenes/Test");

        content.Write("Scenes/Test.json", """{"kind":"scene","objects":[{"name":"Root","components":[{"type":"Sfe"}]}]}""");
        // The second read ahead meets a broken scene. It must not throw here; the problem is left
        // for the load below to report.
        ContentPreparation.ReadFirstSceneInBackground();
        var error = Assert.Throws<ContentException>(() => ContentLoader.LoadSceneObjects("Scenes/Test"));

        // Checked after the later loads, so the first results must also have survived them
        // unchanged.
        Assert.Equal(("Bank", 7), (ahead[0].Name, ahead[0].GetComponent<Safe>()!.capacity));
        Assert.Equal("Vault", again[0].Name);
        Assert.Contains("Test.json: /Root: unknown component type 'Sfe'", error.Message);
    }

    /// <summary>
    /// Each row holds the scene's objects as LoadScene takes them and the start of the message
    /// after the file name. An object is named by its path from the root, and a list entry by its
    /// index: in "chain" the null at 0 is accepted, so the missing object is reported as
    /// "chain[1]". Paths with ".." are refused even where they would lead back below the root, as
    /// in "Templates/../Templates/Client".
    /// </summary>
    public static TheoryData<string, string> BrokenScenes => new()
    {
        { """{"name":"Root","children":[{"name":"Child","components":[{"type":"Sfe"}]}]}""", "/Root/Child: unknown component type 'Sfe'" },
        { """{"name":"Root","children":[{"name":"Child","components":[{"type":"TwinComponent"}]}]}""", "/Root/Child: ambiguous component type 'TwinComponent': Kestle.Tests.Content.One.TwinComponent, Kestle.Tests.Content.Two.TwinComponent; use the full name" },
        { """{"name":"Root","children":[{"name":"Child","components":[{"type":"Safe","fields":{"capacty":4}}]}]}""", "/Root/Child: unknown field 'capacty' on Safe" },
        { """{"name":"Root","components":[{"type":"Safe","fields":{"capacity":"many"}}]}""", "/Root: field 'capacity' of Safe expects an integer but has the text \"many\"" },
        { """{"name":"Root","components":[{"type":"Safe","fields":{"item":"Glod"}}]}""", "/Root: field 'item' of Safe has no ItemKind value 'Glod' (values: Salary, Cash, Gold)" },
        { """{"name":"Root","components":[{"type":"Safe","fields":{"neighbour":{"object":"Nope"}}}]}""", "/Root: field 'neighbour' of Safe references the missing object 'Nope'" },
        { """{"name":"Root","components":[{"type":"Safe","fields":{"neighbour":{"object":".."}}}]}""", "/Root: field 'neighbour' of Safe has the object path '..' that leads out of" },
        { """{"name":"Root","components":[{"type":"Safe","fields":{"dropzone":{"object":"Twin"}}}],"children":[{"name":"Twin"},{"name":"Twin"}]}""", "/Root: field 'dropzone' of Safe has the ambiguous object path 'Twin'" },
        { """{"name":"Root","components":[{"type":"Safe","fields":{"neighbour":{"object":"/Other"}}}]},{"name":"Other"}""", "/Root: field 'neighbour' of Safe references '/Other', which has no Safe" },
        { """{"name":"Root","components":[{"type":"Safe","fields":{"neighbour":{"object":"/Root","component":"Courier"}}}]}""", "/Root: field 'neighbour' of Safe expects a Safe but the reference names a Courier" },
        { """{"name":"Root","components":[{"type":"Safe","fields":{"chain":[null,{"object":"/Nope"}]}}]}""", "/Root: field 'chain[1]' of Safe references the missing object '/Nope'" },
        { """{"name":"Root","components":[{"type":"Safe","fields":{"definition":{"asset":"Items/Nope"}}}]}""", "/Root: field 'definition' of Safe references the missing TestItem asset 'Items/Nope'" },
        { """{"name":"Root","components":[{"type":"Safe","fields":{"prefab":{"template":"Templates/Nope"}}}]}""", "/Root: field 'prefab' of Safe references the missing template 'Templates/Nope'" },
        { """{"name":"Root","children":[{"template":"Templates/Nope","name":"Client"}]}""", "/Root/Client: references the missing template 'Templates/Nope'" },
        { """{"name":"Root","components":[{"type":"Safe","fields":{"definition":{"asset":"../Items/Gold"}}}]}""", "/Root: field 'definition' of Safe has the asset path '../Items/Gold', which is not a path below a content root" },
        { """{"name":"Root","components":[{"type":"Safe","fields":{"prefab":{"template":""}}}]}""", "/Root: field 'prefab' of Safe has the template path '', which is not a path below a content root" },
        { """{"name":"Root","children":[{"template":"Templates/../Templates/Client","name":"Client"}]}""", "/Root/Client: has the template path 'Templates/../Templates/Client', which is not a path below a content root" },
        { """{"name":"Root","positon":[0,0,0]}""", "/Root: unknown key 'positon'" },
        { """{"name":"Root","layer":40}""", "/Root: 'layer' must be a number from 0 to 31" },
        { """{"name":"Root","position":[0,0]}""", "/Root: 'position' expects a vector" },
        { """{"name":"Root","components":[{"type":"Counter","enabled":false}]}""", "/Root: Counter is not a behaviour and has no enabled flag" },
        { """{"name":"Root","overrides":{}}""", "/Root: unknown key 'overrides'" },
        { """{"template":"Templates/Client","name":"C","overrides":{"Nope":{"active":false}}}""", "/C: overrides 'Nope', which is not one object of template 'Templates/Client'" },
        { """{"template":"Templates/Client","name":"C","overrides":{"Model":{"components":[{"type":"Counter"}]}}}""", "/C/Model: overrides a Counter, which the object does not have" },
        { """{"template":"Templates/Client","name":"C","overrides":{"Model":{"name":"X"}}}""", "/C/Model: unknown key 'name'" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void ABrokenSceneNamesTheFileAndObjectAndLeavesNothingBehind(string objects, string problem)
    {
        var error = Assert.Throws<ContentException>(() => LoadScene(objects));

        // Compares only the start, so a row may stop before the end of a message, as the one for
        // the path ".." does.
        Assert.StartsWith($"{RootName}/Scenes/Test.json: {problem}", error.Message);
        // A failed load has to remove the objects it had already built, and since waking comes
        // after building and setting, no Awake may have run either.
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
        Assert.Empty(calls);
    }

    [Fact]
    public void TemplatesMayReferenceThemselvesAndEachOther()
    {
        // Self refers to itself and to Pair, and Pair refers back to Self. Such cycles are allowed
        // because these are fields that hold a prefab; a template nested as its own child is
        // refused instead.
        content.Write("Templates/Self.json", """{"kind":"template","root":{"name":"Self","components":[{"type":"Safe","fields":{"prefab":{"template":"Templates/Self"},"courierPrefab":{"template":"Templates/Pair"}}}]}}""");
        content.Write("Templates/Pair.json", """{"kind":"template","root":{"name":"Pair","components":[{"type":"Courier"},{"type":"Safe","fields":{"prefab":{"template":"Templates/Self"}}}]}}""");

        var self = Kestle.Resources.Load<GameObject>("Templates/Self")!;
        var pair = Kestle.Resources.Load<GameObject>("Templates/Pair")!;
        var copy = ContentLoader.Instantiate("Templates/Self");

        Assert.Same(self, self.GetComponent<Safe>()!.prefab);
        Assert.Same(pair.GetComponent<Courier>(), self.GetComponent<Safe>()!.courierPrefab);
        Assert.Same(self, pair.GetComponent<Safe>()!.prefab);
        // The copy's field still holds the loaded prefab. A reference to a template is not turned
        // towards the copy, unlike a reference to an object inside it, even though here both lead
        // to the same root.
        Assert.Same(self, copy.GetComponent<Safe>()!.prefab);
    }

    [Fact]
    public void ATemplateWhoseAssetListsItIsBuiltOnceAndTheAssetGetsThatPrefab()
    {
        // The circle runs through an asset: building Paper needs the item, and the item lists
        // Paper while it is still being built. The item must receive that unfinished prefab
        // instead of starting a second build.
        content.Write("Items/Paper.json", """{"kind":"asset","type":"ModelItem","fields":{"models":[{"template":"Templates/Paper"}]}}""");
        content.Write("Templates/Paper.json", """{"kind":"template","root":{"name":"Paper","components":[{"type":"ItemHolder","fields":{"item":{"asset":"Items/Paper"}}}]}}""");

        var paper = Kestle.Resources.Load<GameObject>("Templates/Paper")!;

        Assert.Same(paper, Kestle.Resources.Load<ModelItem>("Items/Paper")!.models[0]);
        // The prefab hangs below a parent object, where a second build would have left another
        // child.
        Assert.Equal(1, paper.Transform.Parent!.ChildCount);
    }

    /// <summary>
    /// In the raw JSON texts the escape is decoded by the JSON reader, in the expected messages by
    /// C#; both give the same single character. A message that replaced the lone surrogate would no
    /// longer match.
    /// </summary>
    [Fact]
    public void AnEscapedLoneSurrogateInAKeyOrTextIsReportedAsThatCharacter()
    {
        // Not theory data: its serialization would turn the lone surrogates into replacement characters.
        (string Objects, string Problem)[] cases =
        [
            ("""{"name":"Root","positon\ud800":[0,0,0]}""", "/Root: unknown key 'positon\ud800'"),
            ("""{"name":"Root","components":[{"type":"Safe","fields":{"capacty\ud800":4}}]}""", "/Root: unknown field 'capacty\ud800' on Safe"),
            ("""{"name":"Root","components":[{"type":"Safe","fields":{"item":"Gold\ud800"}}]}""", "/Root: field 'item' of Safe has no ItemKind value 'Gold\ud800'"),
            ("""{"name":"Root","components":[{"type":"Safe","fields":{"offset":{"x":"\udc00"}}}]}""", "/Root: field 'offset.x' of Safe expects a number"),
            ("""{"name":"Root","components":[{"type":"Sfe\ud800"}]}""", "/Root: unknown component type 'Sfe\ud800'"),
        ];
        foreach (var (objects, problem) in cases)
        {
            var error = Assert.Throws<ContentException>(() => LoadScene(objects));
            Assert.StartsWith($"{RootName}/Scenes/Test.json: {problem}", error.Message);
        }

        // In an object's name the character is no error and arrives unchanged.
        Assert.Equal("Vault\ud800", LoadScene("""{"name":"Vault\ud800"}""")[0].Name);
    }

    [Fact]
    public void AProblemInsideATemplateNamesTheTemplateFile()
    {
        // The field "size" does not exist on Safe. The scene only uses the template, so the error
        // must name the template's file and give the path from the template's root, not from the
        // scene's.
        content.Write("Templates/Bad.json", """{"kind":"template","root":{"name":"Bad","children":[{"name":"Part","components":[{"type":"Safe","fields":{"size":1}}]}]}}""");
        content.Write("Templates/Loop.json", """{"kind":"template","root":{"name":"Loop","children":[{"template":"Templates/Loop"}]}}""");

        var bad = Assert.Throws<ContentException>(() => LoadScene("""{"template":"Templates/Bad"}"""));
        Assert.Equal($"{RootName}/Templates/Bad.json: /Bad/Part: unknown field 'size' on Safe", bad.Message);

        // The path shows where the nesting closes: the Loop child inside the Loop root. The load
        // has to stop there, as building on would have no end, and the root it had begun must be
        // gone afterwards.
        var loop = Assert.Throws<ContentException>(() => ContentLoader.Instantiate("Templates/Loop"));
        Assert.Equal($"{RootName}/Templates/Loop.json: /Loop/Loop: template 'Templates/Loop' contains itself", loop.Message);
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
    }
}
