// The game's managers keep static instances, as the game's design has them: the stories of one
// process share one collection and run one at a time. A class that runs the game only in processes
// of its own names a collection of its own and runs beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
