// Every story has an engine of its own, and the game's managers live on it: stories run side by side.
