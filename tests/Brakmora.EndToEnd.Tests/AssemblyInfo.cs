// One game at a time: games that run side by side take each other's window focus and crowd the
// X servers and the software renderer, so a test could fail for what another test did.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
