using System.Runtime.CompilerServices;

// The crash probe drives a deliberately broken writer from the store's own encoder.
[assembly: InternalsVisibleTo("Ambervale.StoreProbe")]
