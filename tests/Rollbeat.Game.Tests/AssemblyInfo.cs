// The game's managers keep static instances, as the game's design has them: stories run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
