using Salvo.Bench;

// Each benchmark prints one JSON line per configuration.
var name = args.Length > 0 ? args[0] : "";
switch (name)
{
    case "engine":
        EngineBench.Run();
        return 0;
    case "physics":
        PhysicsBench.Run();
        return 0;
    case "nav":
        NavBench.Run();
        return 0;
    case "render":
        RenderBench.Run();
        return 0;
    default:
        Console.Error.WriteLine("usage: Salvo.Bench engine|physics|nav|render");
        return 2;
}
