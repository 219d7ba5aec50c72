-- The bare endpoint of the same server: a liveness probe that touches no database.
local pause = tonumber(os.getenv("DELAY_MS") or "0")

function delay()
  return pause
end
