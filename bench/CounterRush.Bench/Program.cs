// Benchmark programs: `runtime` measures the frame step, `level` the game's level scene, `store` what
// saving costs the frame; `soak` runs long random play and levels in a row; `saveloop` is the kill tests' child;
// `balance` plays whole careers with shopping and writes the balance report.
var mode = args.Length > 0 ? args[0] : "";
var rest = args.Length > 1 ? args[1..] : [];
return mode switch
{
    "runtime" => RuntimeBench.Run(rest),
    "level" => LevelBench.Run(rest),
    "saveloop" => SaveLoop.Run(rest),
    "soak" => Soak.Run(rest),
    "store" => StoreBench.Run(rest),
    "balance" => CounterRush.Bench.Balance.BalanceReport.Run(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: CounterRush.Bench runtime|level|saveloop|soak|store|balance [options]");
    return 2;
}
