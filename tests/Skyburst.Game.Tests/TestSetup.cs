// The game keeps its singletons in static fields, as its components expect, so every test class that builds a scene
// or touches a singleton stays in the one assembly-wide collection, where tests run one at a time. A class that only
// runs the program as a child process, or works on files and values of its own, names a collection of its own
// ([Collection("… beside the scenes")]) and runs beside the scenes and beside the others like it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
