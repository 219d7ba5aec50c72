-- POSTs get-user-balance the way the hub does. TOKEN and USER_ID come from the environment.
-- DELAY_MS (optional) paces each connection, to measure latency below the peak rate.
wrk.method = "POST"
wrk.headers["Content-Type"] = "application/json"
wrk.headers["Authorization"] = "Bearer " .. os.getenv("TOKEN")
wrk.body = '{"user_id":"' .. os.getenv("USER_ID") .. '"}'

local pause = tonumber(os.getenv("DELAY_MS") or "0")

function delay()
  return pause
end

