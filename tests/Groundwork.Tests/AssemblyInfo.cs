// Each test makes its own engine, and everything a run keeps lives in that engine, so test classes run side by
// side. What the whole process shares is left to the classes of the ProcessWide collection, which run alone.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass)]
