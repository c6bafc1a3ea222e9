// The game keeps class-wide state (the host in charge, the clock, the save record, where messages
// go), so every test class is one collection, run one test at a time, unless it says it is free of
// that state: those run beside it (see ClassWideStateFree).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
